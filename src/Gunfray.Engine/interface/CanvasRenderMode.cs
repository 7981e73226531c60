namespace Gunfray.Engine;

public enum CanvasRenderMode
{
    /// <summary>Over the scene, at the reference resolution scaled to the window.</summary>
    ScreenSpace,

    /// <summary>A flat panel placed in the world (health bars, floating damage); takes no pointer events.</summary>
    WorldSpace,
}
