using Gunfray.Engine;
using Gunfray.Shell;

namespace Gunfray.World;

/// <summary>
/// Where a match goes when it is left: home, or the same map again, through the scene loader with a save.
/// A match opened on its own has no loader and no home behind it: leaving closes the game, and a replay
/// loads the same scene directly.
/// </summary>
public static class MatchExit
{
    public static void GoHome(GameEngine engine)
    {
        if (SceneLoader.Of(engine) is { } loader) loader.LoadScene(SceneLoader.HomeScene, true);
        else engine.Quit();
    }

    public static void Replay(GameEngine engine)
    {
        if (SceneLoader.Of(engine) is { } loader) loader.LoadMap();
        else if (engine.ActiveScene is { } scene) engine.Scenes.LoadScene(scene.Name);
    }
}
