using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Shell;

namespace Gunfray.Scenes;

/// <summary>
/// The home scene "HomeFM". Whatever the screen shows, the scene makes sure the run's persistent
/// objects exist (so it can be opened first) and answers Escape with the quit prompt when no panel
/// takes it. The screen is <see cref="HomeScreenBuilder"/>'s.
/// </summary>
public static class HomeSceneBuilder
{
    public const string Name = SceneLoader.HomeScene;

    public static void Build(Scene scene)
    {
        PersistentObjects.Ensure(scene);
        scene.CreateObject("QuitPrompt").AddComponent<QuitPrompt>();
        HomeScreenBuilder.Build(scene);
        // Shown before every match: the home screen has the touch marks.
        SceneLoader.Of(scene.Engine)?.ActivateTouchFeedback(true);
    }
}
