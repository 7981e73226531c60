/*
 * Derives the bars and the countdown from the engine's clock on each Update instead of
 * accumulating steps, and skips any widget left null.
 */
using Gunfray.Engine;

namespace Gunfray.Dev;

/// <summary>Keeps the demonstration panel alive: the bars fill, the clock runs down, the button counts.</summary>
public sealed class DemoPanelMotion : Component
{
    public UiImage? Xp { get; set; }

    public UiImage? Ring { get; set; }

    public UiText? Clock { get; set; }

    public UiText? PlayLabel { get; set; }

    public int Clicks { get; set; }

    protected internal override void Update()
    {
        float t = (float)Time.Time;
        // Sweeps from 0.35 to just under 0.95 in ten seconds, then jumps back.
        if (Xp != null) Xp.FillAmount = 0.35f + 0.6f * ((t * 0.1f) % 1f);
        if (Ring != null) Ring.FillAmount = (t * 0.5f) % 1f;
        // Stops at zero; 75 seconds in, 30 remain, shown as 00:30.
        int left = Math.Max(0, 105 - (int)t);
        if (Clock != null) Clock.Text = $"{left / 60:00}:{left % 60:00}";
        if (PlayLabel != null && Clicks > 0) PlayLabel.Text = $"JUGAR ×{Clicks}";
    }
}
