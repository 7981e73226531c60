using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>A game state and one match scene of the catalogue, loaded as the game loads it.</summary>
public sealed class MapFixture : IDisposable
{
    public MapFixture(string map, GAME_MODE mode = GAME_MODE.ALL, ulong seed = 1)
    {
        H = new Harness(seed);
        H.Load(scene => scene.CreateObject("GameManager").AddComponent<GameManager>(), "Startup");
        GameManager.Require(H.Engine).SetGameMode(mode);
        SceneCatalog.RegisterAll(H.Engine);
        Scene = H.Engine.Scenes.LoadSceneNow(map)!;
        Layout = Scene.FindObjectOfType<MapInfo>()!.Layout;
    }

    public Harness H { get; }

    public Scene Scene { get; }

    public MapLayout Layout { get; }

    public NavigationWorld Nav => H.Engine.Navigation;

    public void Dispose()
    {
        // Leaving the scene ends its objects' class-wide subscriptions.
        H.Engine.Scenes.LoadSceneNow("Empty");
        H.Dispose();
    }
}
