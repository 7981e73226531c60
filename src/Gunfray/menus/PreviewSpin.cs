using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>Turns a preview slowly about its vertical axis, like a shop's turntable.</summary>
public sealed class PreviewSpin : Component
{
    public float degreesPerSecond = 28f;

    protected internal override void Update() =>
        Transform.LocalRotation *= MathUtil.FromYaw(degreesPerSecond * Time.UnscaledDeltaTime);
}
