using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The match-wide part of the HUD: the start countdown, the all-vs-all clock or the royale alive count,
/// the royale victory banner, and the hand-off to the results panel.
/// </summary>
public sealed class MatchUIController : Component, IMatchHud
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    protected internal override bool PausesWithGame => true;

    public const float AllVsAllSeconds = 120f;
    public const int TimeRunningOutFrom = 15;

    public Player player = null!;
    public EndMatchPanel endMatchPanel = null!;
    public UiText countdownText = null!;
    public UiText allVsAllCountdownText = null!;
    public UiImage timeOrEnemiesImage = null!;
    public string enemiesSprite = "icon/skull";
    public SceneObject royaleVictoryPopUp = null!;
    public ClipAnimation timeRunningOutAnim = null!;
    public ClipAnimation? countdownPulse;

    /// <summary>Optional caption under the clock or the alive count.</summary>
    public UiText? clockCaption;

    /// <summary>Touch marks switched on when the match ends (the scene loader owns them once it exists).</summary>
    public TouchParticles? touchFeedback;

    protected internal override void Awake() => PrepareUIInGame();

    public void PrepareUIInGame()
    {
        var mode = GameManager.Of(Engine)?.GetGameMode() ?? GAME_MODE.ALL;
        if (mode == GAME_MODE.ALL)
        {
            allVsAllCountdownText.Text = FloatToTime((int)MathF.Ceiling(MatchController.Seconds(Engine)));
            if (clockCaption != null) clockCaption.Text = Localization.GetString("Match.TimeLeft");
        }
        else if (mode == GAME_MODE.ROYALE)
        {
            allVsAllCountdownText.SceneObject.AddComponent<EnemyCounter>();
            timeOrEnemiesImage.PictureId = enemiesSprite;
            if (clockCaption != null) clockCaption.Text = Localization.GetString("Match.Alive");
        }
    }

    public void StartCountdown() => (_countdown ??= new CountdownSequence(countdownText, countdownPulse, countdownPulse?.SceneObject)).Start(this);

    CountdownSequence? _countdown;

    public void StartAllVsAllCountdown(float time) => StartRoutine(AllVsAllClock(time));

    IEnumerator AllVsAllClock(float time)
    {
        allVsAllCountdownText.SceneObject.SetActive(true);
        float remaining = time;
        int shown = int.MinValue;
        while (true)
        {
            if (remaining <= 0f) yield break;
            remaining -= Time.DeltaTime;
            // Formatted only when the second changes: the same text every frame otherwise.
            int whole = (int)MathF.Ceiling(remaining);
            if (whole != shown) allVsAllCountdownText.Text = FloatToTime(shown = whole);
            if (remaining <= TimeRunningOutFrom && !timeRunningOutAnim.IsPlaying) timeRunningOutAnim.Play(HudAnimations.TimeRunningOut);
            yield return null;
        }
    }

    public void FillEndMatchPanel()
    {
        var mode = GameManager.Of(Engine)?.GetGameMode();
        if (mode == GAME_MODE.ALL) endMatchPanel.FillEndMatchAllVsAll(player);
        else if (mode == GAME_MODE.ROYALE) endMatchPanel.FillEndMatchRoyale(player);
        // The run's own marks when there is a scene loader to own them; the match's otherwise, never both.
        if (SceneLoader.Of(Engine) is { touchParticles: not null } loader) loader.ActivateTouchFeedback(true);
        else if (touchFeedback != null) touchFeedback.Enabled = true;
    }

    public void ShowRoyaleVictoryPanel() => royaleVictoryPopUp.SetActive(true);

    /// <summary>The results panel takes over from the victory banner, which would otherwise show through it.</summary>
    public void ShowEndMatchPanel()
    {
        royaleVictoryPopUp?.SetActive(false);
        endMatchPanel.ShowPanel();
    }

    public static string FloatToTime(int n) => HudFormat.FloatToTime(n);
}
