using Gunfray.State;
using System.Collections;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Core;

namespace Gunfray.World;

/// <summary>
/// A small notice on the HUD saying that progress cannot be saved, and why. Shown once per problem: at the
/// start of the first match after it was found, or as soon as a save fails, for a few seconds, and gone as
/// soon as a save works again.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public SceneObject panel = null!;
    public UiText reasonText = null!;

    /// <summary>What cannot be kept: the progress, or another file of the data folder.</summary>
    public UiText? titleText;
    public float showSeconds = 12f;

    protected internal override void Start()
    {
        panel.SetActive(false);
        SaveDataManager.EventsOf(Engine).onSaveProblem += OnSaveProblem;
        SaveDataManager.EventsOf(Engine).onSaveProblemCleared += OnSaveProblemCleared;
        var saves = GameManager.Of(Engine)?.GetSaveData();
        if (saves?.SaveProblem is { } why && !saves.SaveProblemShown) OnSaveProblem(why);
        else if (saves?.FolderProblem is { } folder && !saves.FolderProblemShown)
        {
            saves.FolderProblemShown = true;
            Show("Save.FolderProblem", folder);
        }
    }

    protected internal override void OnDestroy()
    {
        SaveDataManager.EventsOf(Engine).onSaveProblem -= OnSaveProblem;
        SaveDataManager.EventsOf(Engine).onSaveProblemCleared -= OnSaveProblemCleared;
    }

    void OnSaveProblemCleared()
    {
        StopAllRoutines();
        panel.SetActive(false);
    }

    void OnSaveProblem(string why)
    {
        if (GameManager.Of(Engine)?.GetSaveData() is { } saves) saves.SaveProblemShown = true;
        Show("Save.CannotSave", why);
    }

    void Show(string titleKey, string why)
    {
        if (titleText != null) titleText.Text = Localization.GetString(titleKey);
        reasonText.Text = why;
        panel.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        // Real time: the end of a match slows the game down.
        yield return Wait.RealSeconds(showSeconds);
        panel.SetActive(false);
    }
}
