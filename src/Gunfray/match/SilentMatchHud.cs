namespace Gunfray.Match;

/// <summary>The HUD of a scene that has none (headless runs, tests): every call does nothing.</summary>
public sealed class SilentMatchHud : IMatchHud, IPlayerHud
{
    public static readonly SilentMatchHud Instance = new();

    public void StartCountdown() { }
    public void StartAllVsAllCountdown(float time) { }
    public void FillEndMatchPanel() { }
    public void ShowRoyaleVictoryPanel() { }
    public void ShowEndMatchPanel() { }
    public void RespawnCountdown() { }
}
