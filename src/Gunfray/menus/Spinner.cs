using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>A waiting spinner: a quarter of a ring that goes round, in real time.</summary>
public sealed class Spinner : Component
{
    public UiImage ring = null!;
    float _t;

    protected internal override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0.3f + 0.2f * MathF.Sin(_t * 3f);
        ring.FillOrigin = (int)(_t * 8f) % 4;
    }
}
