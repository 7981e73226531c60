using Gunfray.Backend;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Scenes;

/// <summary>
/// Takes the game from launch to the home scene: logs in, waits for the saved progress, and asks a
/// brand-new account for its display name. A failed login or a failed cloud load shows a message and a
/// retry button and goes no further until a retry succeeds.
/// </summary>
public sealed class InitController : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    /// <summary>The message shown for a name error whose code has no text of its own.</summary>
    public const string GenericNameErrorKey = "Name.Error";

    static readonly Lazy<DisplayNameRules> Rules = new(() => new DisplayNameRules());

    public SceneObject namePanel = null!;
    public UiButton reconnectBtn = null!;
    public UiTextEntry inputField = null!;
    public UiText errorText = null!;

    /// <summary>The line above the retry button: what is going on, or what went wrong.</summary>
    public UiText? statusText;

    /// <summary>The name panel's button, locked while a name is on its way.</summary>
    public UiButton? continueButton;

    /// <summary>In the retry button's place when the player has a choice to make or a message to read: its caption says which.</summary>
    public UiButton? proceedBtn;

    public UiText? proceedCaption;

    Action? _onProceed;
    /// <summary>The card shown when the progress stored with the account cannot be read.</summary>
    public SceneObject? recoverPanel;
    public UiText? recoverText;
    public UiButton? recoverChoiceButton;
    public UiText? recoverChoiceText;
    bool _recoverWithLocal;

    enum Stage { LoggingIn, LoadingProgress, Naming, Leaving }

    Stage _stage = Stage.LoggingIn;
    BackendController? _backend;
    bool _sending;

    public bool NameSending => _sending;

    /// <summary>The start-up has handed over to the home scene.</summary>
    public bool HasLeft => _stage == Stage.Leaving;

    protected internal override void Start()
    {
        namePanel.SetActive(false);
        // An error is about the name as it was sent: typing makes it a new name.
        inputField.onValueChanged.AddListener(_ => errorText.Text = "");
        recoverPanel?.SetActive(false);
        reconnectBtn.SceneObject.SetActive(false);
        proceedBtn?.SceneObject.SetActive(false);
        _backend = BackendController.Of(Engine);
        if (_backend == null)
        {
            Engine.Log.Error("The start-up scene has no backend controller; nothing can log in.");
            return;
        }
        _backend.onBackendLogin += OnBackendLogin;
        SetStatus("Label.Connecting");
        _backend.LogIn();
    }

    protected internal override void OnDestroy()
    {
        if (_backend != null) _backend.onBackendLogin -= OnBackendLogin;
        StopListening();
    }

    void StopListening()
    {
        SaveDataManager.EventsOf(Engine).onDataLoaded -= OnDataLoaded;
        SaveDataManager.EventsOf(Engine).onDataLoadFailed -= OnDataLoadFailed;
        SaveDataManager.EventsOf(Engine).onCloudEntryRefused -= OnCloudEntryRefused;
    }

    void OnBackendLogin(bool success)
    {
        if (!success)
        {
            var error = _backend!.LastLoginError;
            // The embedded backend's own files name their fault; only the rest is the connection's.
            if (error?.Notice is { } said) SetStatusText(Localization.Format(said.Key, said.Args));
            else SetStatus("Label.NoConnection");
            if (error?.Error == BackendError.NewAccountNeedsConsent) Offer("Label.NewAccount", ConfirmNewAccount);
            else reconnectBtn.SceneObject.SetActive(true);
            return;
        }
        reconnectBtn.SceneObject.SetActive(false);
        _backend!.onBackendLogin -= OnBackendLogin;
        if (_backend.LoginNotice is { } notice)
        {
            // A recovery is said, and read, before the game goes on.
            Engine.Log.Info("Told the player: " + Localization.Format(notice.Key, notice.Args));
            SetStatusText(Localization.Format(notice.Key, notice.Args));
            Offer("Label.Continue", LoadProgress);
            return;
        }
        LoadProgress();
    }

    /// <summary>Shows the one button with its caption; pressing it hides it and runs <paramref name="then"/>.</summary>
    void Offer(string captionKey, Action then)
    {
        if (proceedBtn == null)
        {
            then();
            return;
        }
        _onProceed = then;
        if (proceedCaption != null) proceedCaption.Text = Localization.GetString(captionKey);
        proceedBtn.SceneObject.SetActive(true);
    }

    /// <summary>The button in the retry button's place: goes on with what it offered.</summary>
    public void Proceed()
    {
        var then = _onProceed;
        _onProceed = null;
        proceedBtn?.SceneObject.SetActive(false);
        then?.Invoke();
    }

    void ConfirmNewAccount()
    {
        if (_backend == null) return;
        Engine.Log.Info("The player chose to start a new account.");
        _backend.NewAccountConfirmed = true;
        Reconnect();
    }

    void LoadProgress()
    {
        _stage = Stage.LoadingProgress;
        var gm = GameManager.Of(Engine);
        if (gm == null)
        {
            Engine.Log.Error("The start-up scene has no game state; the progress cannot be loaded.");
            return;
        }
        SetStatus("Label.LoadingProgress");
        // onDataLoaded is raised on every path, a first run with no save included; onUpdateData is not.
        SaveDataManager.EventsOf(Engine).onDataLoaded += OnDataLoaded;
        SaveDataManager.EventsOf(Engine).onDataLoadFailed += OnDataLoadFailed;
        SaveDataManager.EventsOf(Engine).onCloudEntryRefused += OnCloudEntryRefused;
        gm.LoadGame();
    }

    void OnDataLoaded(bool newPlayer)
    {
        StopListening();
        bool isNew = _backend?.isNewAccount ?? false;
        Engine.Log.Debug($"isNewAccount: {isNew}");
        if (isNew)
        {
            BackendLeaderboardController.UpdateAllStatistics(Engine, GameManager.Require(Engine).GetPlayerData());
            _stage = Stage.Naming;
            SetStatus(null);
            inputField.Placeholder = Localization.GetString("Name.Placeholder");
            namePanel.SetActive(true);
            errorText.Text = "";
            inputField.ActivateInputField();
            return;
        }
        Leave(save: false);
    }

    void OnDataLoadFailed(string message)
    {
        StopListening();
        Engine.Log.Error($"The saved progress could not be loaded: {message}");
        SetStatus("Label.LoadFailed");
        reconnectBtn.SceneObject.SetActive(true);
    }

    // Never a fresh start unasked: the player picks what to play with, or tries again.
    void OnCloudEntryRefused(CloudEntryRefusal refusal, bool localCopy)
    {
        StopListening();
        _recoverWithLocal = localCopy;
        Engine.Log.Info($"Recover: the stored progress cannot be read ({refusal.Why}); kept as {refusal.KeptAs}; offered: {(localCopy ? "this machine's save" : "a new player")} or a retry.");
        SetStatus(null);
        if (recoverPanel == null) return;
        recoverText!.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture,
            Localization.GetString(localCopy ? "Recover.Desc" : "Recover.DescNoLocal"), refusal.KeptAs);
        recoverChoiceText!.Text = Localization.GetString(localCopy ? "Recover.UseLocal" : "Recover.StartOver");
        recoverPanel.SetActive(true);
    }

    /// <summary>The recovery card's first button: this machine's save, or a new player when there is none.</summary>
    public void OnRecoverChoice()
    {
        var saves = GameManager.Of(Engine)?.GetSaveData();
        if (saves?.GetDataFromCloud().Refusal == null) return;
        recoverPanel?.SetActive(false);
        SaveDataManager.EventsOf(Engine).onDataLoaded += OnDataLoaded;
        if (!_recoverWithLocal || !saves.UseLocalCopy()) saves.StartOver();
    }

    /// <summary>The recovery card's retry: the stored progress is asked for again.</summary>
    public void OnRecoverRetry()
    {
        recoverPanel?.SetActive(false);
        LoadProgress();
    }

    /// <summary>The retry button: logs in again, or loads the progress again once logged in.</summary>
    public void Reconnect()
    {
        reconnectBtn.SceneObject.SetActive(false);
        if (_backend == null) return;
        if (_stage == Stage.LoadingProgress && _backend.IsUserLogged())
        {
            LoadProgress();
            return;
        }
        _backend.onBackendLogin -= OnBackendLogin;
        _backend.onBackendLogin += OnBackendLogin;
        SetStatus("Label.Connecting");
        _backend.LogIn();
    }

    /// <summary>The name panel's button: the trimmed name goes to the backend once it passes its rules here.</summary>
    public void OnContinueButton()
    {
        if (_stage != Stage.Naming || _sending) return;
        if (Rules.Value.Broken(inputField.Text, out var name) is { } broken)
        {
            ShowNameError(RuleKey(broken));
            return;
        }
        _sending = true;
        if (continueButton != null) continueButton.Interactable = false;
        BackendLeaderboardController.UpdateDisplayName(Engine, name, OnNameAccepted, OnNameRefused);
    }

    void OnNameAccepted(string accepted)
    {
        _sending = false;
        Engine.Log.Debug("Registrado como: " + accepted);
        if (_backend != null) _backend.displayName = accepted;
        errorText.Text = "";
        Leave(save: _backend?.isNewAccount ?? true);
    }

    void OnNameRefused(BackendError error)
    {
        _sending = false;
        if (continueButton != null) continueButton.Interactable = true;
        ShowNameError(error.Error, error.ErrorName);
    }

    /// <summary>The text key of a rule the name breaks here, before anything is sent: each says the rule.</summary>
    public static string RuleKey(DisplayNameRule rule) => rule switch
    {
        DisplayNameRule.TooShort => "Name.TooShort",
        DisplayNameRule.TooLong => "Name.TooLong",
        DisplayNameRule.Characters => "Name.Invalid",
        // The backend's code for a reserved name, so both say the same.
        DisplayNameRule.Reserved => "Name.UNotAvailable",
        _ => "Name.Profane",
    };

    /// <summary>The text key of a name error; null for a code with no text of its own.</summary>
    public static string? NameErrorKey(int code) => code switch
    {
        1000 => "Name.InvalidParams",
        1009 => "Name.UNotAvailable",
        1058 => "Name.NNotAvailable",
        1193 => "Name.Invalid",
        1234 => "Name.Profane",
        _ => null,
    };

    void ShowNameError(int code, string codeName)
    {
        var key = NameErrorKey(code);
        if (key == null) Engine.Log.Error($"The name was refused: {codeName} ({code})");
        ShowNameError(key ?? GenericNameErrorKey);
    }

    void ShowNameError(string key)
    {
        errorText.Text = Localization.GetString(key);
        inputField.ActivateInputField();
    }

    void Leave(bool save)
    {
        _stage = Stage.Leaving;
        namePanel.SetActive(false);
        if (SceneLoader.Of(Engine) is { } loader) loader.LoadScene(SceneLoader.HomeScene, save);
        else
        {
            if (save) GameManager.Of(Engine)?.SaveLoadedGame();
            Engine.Scenes.LoadScene(SceneLoader.HomeScene);
        }
    }

    void SetStatus(string? key) => SetStatusText(key == null ? null : Localization.GetString(key));

    void SetStatusText(string? text)
    {
        if (statusText == null) return;
        statusText.SceneObject.SetActive(text != null);
        if (text != null) statusText.Text = text;
    }
}
