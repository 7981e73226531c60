using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>The demonstration scene's interface: one of each kind of widget. (Filled in once the interface tree lands.)</summary>
public static class DemoPanel
{
    public static void Build(Scene scene) { _ = scene; }
}
