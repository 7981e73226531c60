using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// Shrinks its node about its lower-left corner while the canvas is too narrow for it and the column kept
/// free at the right: a 4:3 window (or one a banner shortens) keeps the two sides of a screen apart.
/// </summary>
public sealed class FitBeside : Component
{
    /// <summary>The node's width at full size, in reference pixels.</summary>
    public float width = 1000f;

    /// <summary>Reference pixels kept free at the canvas's right edge.</summary>
    public float keepRight;

    protected internal override void Start() => Fit();

    protected internal override void Update() => Fit();

    void Fit()
    {
        if (GetComponent<UiRect>()?.Canvas is not { } canvas) return;
        float room = canvas.Size.X - keepRight;
        float s = Math.Clamp(room / width, 0.5f, 1f);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
