using Gunfray.Engine;
using Gunfray.Scenes;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Startup;

/// <summary>
/// One launch of the game's start-up screen without a window, over a data folder and the embedded backend,
/// stepped until it waits for the player (a button or the name card) or hands over to the home screen.
/// </summary>
public sealed class StartupRun : IDisposable
{
    /// <param name="loginLimitSeconds">
    /// How long the login may take on the engine's clock. Longer than the game's own by default: these runs check
    /// what the screen says once the backend has answered, and a machine busy with other work must not turn a slow
    /// answer into "no connection".
    /// </param>
    public StartupRun(string dataDirectory, TimeProvider? clock = null, float loginLimitSeconds = 60)
    {
        Engine = GameStart.Engine(new StartOptions { DataDirectory = dataDirectory, Headless = true, LogToConsole = false, Clock = clock });
        Engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = true });
        Engine.Scenes.LoadSceneNow(StartupScene.Name);
        // A folder another copy holds shows its message and has no backend to log in to.
        if (Backend is { } backend) backend.loginMaxTime = loginLimitSeconds;
    }

    public GameEngine Engine { get; }

    public InitController? Init => Engine.ActiveScene?.FindObjectOfType<InitController>();

    public GameManager? Game => GameManager.Of(Engine);

    public BackendController? Backend => Engine.PersistentScene.FindObjectOfType<BackendController>();

    /// <summary>The line the start-up screen shows (or, on a folder another copy holds, what it says), or null when it shows none.</summary>
    public string? Status => Init?.statusText is { } t ? (t.SceneObject.ActiveSelf ? t.Text : null) : FolderInUse;

    /// <summary>What the screen says when another copy of the game holds the folder; null when it is the start-up.</summary>
    public string? FolderInUse => Engine.ActiveScene?.Find(StartupScene.FolderInUseMessage)?.GetComponent<UiText>()?.Text;

    /// <summary>The retry button shows.</summary>
    public bool RetryShown => Init?.reconnectBtn.SceneObject.ActiveSelf == true;

    /// <summary>The button that goes on shows (after a message to read, or a new account to agree to).</summary>
    public bool ProceedShown => Init?.proceedBtn?.SceneObject.ActiveSelf == true;

    public bool ButtonShown => RetryShown || ProceedShown;

    public bool NameCardShown => Init?.namePanel.ActiveSelf == true;

    /// <summary>The card that offers a way on when the progress kept with the account cannot be read.</summary>
    public bool RecoverCardShown => Init?.recoverPanel?.ActiveSelf == true;

    public bool Left => Init?.HasLeft == true;

    /// <summary>Steps until the screen waits for the player or has left; false when it still works after the limit.</summary>
    public bool Settle()
    {
        bool first = true;
        return StepUntil(() =>
        {
            if (first) return first = false;
            return Init == null || Left || NameCardShown || RecoverCardShown || ButtonShown;
        });
    }

    /// <summary>Types a display name on the name card and steps until it is taken.</summary>
    public bool Name(string name)
    {
        var init = Init ?? throw new InvalidOperationException("The start-up screen is not showing.");
        init.inputField.Text = name;
        init.OnContinueButton();
        return StepUntil(() => Left);
    }

    /// <summary>Presses the start-up screen's button that shows (retry, or go on) and steps until it waits again.</summary>
    public bool Press()
    {
        var init = Init ?? throw new InvalidOperationException("The start-up screen is not showing.");
        if (ProceedShown) init.proceedBtn!.onClick.Invoke();
        else init.reconnectBtn.onClick.Invoke();
        return Settle();
    }

    /// <summary>Steps until the cloud save in flight is answered.</summary>
    public bool AwaitSaved()
    {
        var cloud = Game?.GetSaveData().GetDataFromCloud();
        if (cloud == null) return false;
        return StepUntil(() => !cloud.IsAwaitingServerResponse);
    }

    // A bound on the wall, not on frames: the embedded backend answers from the thread pool at the machine's
    // pace, and a crowded machine (the tests run side by side) can take seconds over what a frame count allows.
    bool StepUntil(Func<bool> done) => Engine.StepUntil(done, TimeSpan.FromSeconds(60), TimeSpan.FromMilliseconds(1));

    public void Dispose() => Engine.Dispose();
}
