using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Startup;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A match scene made by <see cref="MatchSceneKit"/> over the test arena, in a mode, with the game state from
/// the shipped data. The match flow can be held back so nobody acts.
/// </summary>
public sealed class PopulationWorld : IDisposable
{
    public PopulationWorld(GAME_MODE mode, MatchSceneSettings settings, bool walls = false, bool startMatch = false,
        ulong seed = 1, Action<MatchSceneKit.Parts>? setUp = null)
    {
        H = new Harness(seed);
        GameStart.GameState(H.Engine)!.SetGameMode(mode);
        H.Load(scene =>
        {
            if (walls) MatchArena.Walls(scene);
            MatchArena.Navigation(scene);
            Parts = MatchSceneKit.Populate(scene, settings);
            Parts.MatchController.Enabled = startMatch;
            setUp?.Invoke(Parts);
        }, "Population");
    }

    public Harness H { get; }

    public GameEngine Engine => H.Engine;

    public MatchSceneKit.Parts Parts { get; private set; } = null!;

    public EnemyManager Em => Parts.EnemyManager;

    public Player Player => Parts.Player;

    public void Dispose()
    {
        H.Dispose();
    }
}
