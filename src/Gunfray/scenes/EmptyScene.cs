using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>A scene with one empty object: checks that the engine and the host run at all.</summary>
public static class EmptyScene
{
    public static void Build(Scene scene) => scene.CreateObject("Empty");
}
