namespace Gunfray.Match;

/// <summary>
/// What the match flow asks of the match HUD: the start countdown, the all-vs-all clock and the
/// end-of-match hand-off. The HUD controller of the scene implements it; without one nothing is shown.
/// </summary>
public interface IMatchHud
{
    /// <summary>Runs the 3-2-1 start countdown.</summary>
    void StartCountdown();

    /// <summary>Runs the all-vs-all clock from this many seconds.</summary>
    void StartAllVsAllCountdown(float time);

    /// <summary>Prepares the end-of-match panel for the current mode.</summary>
    void FillEndMatchPanel();

    void ShowRoyaleVictoryPanel();

    void ShowEndMatchPanel();
}
