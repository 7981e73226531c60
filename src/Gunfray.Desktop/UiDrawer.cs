using Gunfray.Desktop.Drawing;
using Gunfray.Desktop.Pictures;
using Gunfray.Engine;

namespace Gunfray.Desktop;

/// <summary>Draws the interface tree over the scene. (Waits for the interface tree to land.)</summary>
public sealed class UiDrawer
{
    readonly GameEngine _engine;

    public UiDrawer(GameEngine engine, DrawResources resources, FontSet fonts, PictureLibrary pictures)
    {
        _engine = engine;
        _ = resources; _ = fonts; _ = pictures;
    }

    public bool IsWorldCanvas(SceneObject obj) => false;

    public void DrawWorldCanvases(SceneRenderer renderer) { _ = renderer; _ = _engine; }

    public void DrawScreen(int width, int height) { _ = width; _ = height; }
}
