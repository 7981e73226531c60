using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// One pointer notice. Positions are in the canvas's reference pixels, origin at the lower-left corner of
/// the screen, Y up (so a node anchored at the lower-left corner can take <see cref="Position"/> as its
/// anchored position).
/// </summary>
public sealed class PointerEvent
{
    public int PointerId { get; init; }

    public Vector2 Position { get; init; }

    /// <summary>Movement since the previous notice of this press, in reference pixels.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>The topmost node that was hit by the press.</summary>
    public UiRect? PressedNode { get; init; }

    /// <summary>The topmost node under the pointer now (null over empty screen).</summary>
    public UiRect? HitNode { get; init; }

    /// <summary>The screen canvas the positions are measured in.</summary>
    public Canvas? Canvas { get; init; }

    /// <summary>True once the pointer has moved past the drag threshold during this press.</summary>
    public bool Dragging { get; init; }

    /// <summary>Wheel notches, for <see cref="IScrollHandler"/>; positive scrolls up.</summary>
    public float ScrollDelta { get; init; }
}
