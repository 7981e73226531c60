namespace Gunfray.World;

/// <summary>How a piece of scenery is drawn: solid, or see-through with no depth writes.</summary>
public enum BlendMode
{
    Opaque = 0,
    Cutout = 1,
    Fade = 2,
    Transparent = 3,
}
