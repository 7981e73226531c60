using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>The benchmark's HUD-like interface. (Filled in once the interface tree lands.)</summary>
public static class BenchHud
{
    public static void Build(Scene scene) { _ = scene; }
}
