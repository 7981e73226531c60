using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>A ring of dots with a bright one running round it, in interface time (it turns while the game is paused).</summary>
public sealed class LoadingSpinner : Component
{
    public const float TurnsPerSecond = 1.1f;

    public UiImage[] dots = [];
    public Rgba color = Rgba.White;

    float _phase;

    protected internal override void OnEnable() => _phase = 0f;

    protected internal override void Update()
    {
        if (dots.Length == 0) return;
        _phase = (_phase + Time.UnscaledDeltaTime * TurnsPerSecond) % 1f;
        float lead = _phase * dots.Length;
        for (int i = 0; i < dots.Length; i++)
        {
            // Distance behind the bright dot, in dots: a fading tail.
            float behind = (lead - i + dots.Length) % dots.Length;
            dots[i].Color = color.WithAlpha(MathF.Max(0.18f, 1f - behind / dots.Length * 1.6f));
        }
    }
}
