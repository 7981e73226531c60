using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Shell;

/// <summary>
/// Escape on the home screen: closes an open pop-up, or asks whether to leave the game; leaving saves
/// first. Nothing happens while a scene change runs.
/// </summary>
public sealed class QuitPrompt : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    protected internal override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && !Engine.Ui.Navigation.BackTakenThisFrame) OnEscape();
    }

    public void OnEscape()
    {
        if (SceneLoader.Of(Engine) is { ChangingScene: true }) return;
        var popUps = PopUpManager.Of(Engine);
        if (popUps == null)
        {
            Quit();
            return;
        }
        if (popUps.overlayCanvas.Enabled)
        {
            popUps.OnOutsidePopUpClick();
            return;
        }
        Engine.Log.Info("Prompt: leave the game?");
        popUps.PromptPopUp(Localization.GetString("Home.QuitTitle"), Localization.GetString("Home.QuitDesc"), Quit, null, "Home.Quit", "Home.KeepPlaying");
    }

    void Quit()
    {
        GameManager.Of(Engine)?.SaveLoadedGame();
        Engine.Log.Info("Quit from the home screen.");
        Engine.Quit();
    }
}
