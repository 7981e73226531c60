namespace Gunfray.Engine;

/// <summary>
/// The engine's clock. The game always advances in fixed frames of <see cref="FixedStep"/> seconds of
/// unscaled time, so per-frame movement is the same speed everywhere and a seed replays a run exactly.
/// "Real" time here is the unscaled frame time, not the wall clock.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;

    float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (always <see cref="FixedStep"/> once running).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double RealTimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Unscaled seconds the game has run outside a pause: what a projectile's life is counted in.</summary>
    public double PlayTime { get; private set; }

    /// <summary>While set, game time stands still: no scaled seconds pass and no play time; real time goes on.</summary>
    public bool Paused { get; internal set; }

    /// <summary>Frames per second the game asked for; the desktop honours it when drawing.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance()
    {
        UnscaledDeltaTime = FixedStep;
        DeltaTime = Paused ? 0f : FixedStep * _timeScale;
        Time += DeltaTime;
        if (!Paused) PlayTime += FixedStep;
        RealTimeSinceStartup += FixedStep;
        FrameCount++;
    }
}
