/*
 * Loads a scene with arena walls, navigation, player, enemies and the HUD, so that a test can
 * drive them together. The game mode is set before the scene loads, and the constructor then runs
 * one frame, so tests begin on a match that has already stepped once. The arena owns its fixture
 * and disposes it.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The test arena with its match objects and the real HUD built over them; the HUD's parts are at hand.
/// </summary>
public sealed class HudArena : IDisposable
{
    public HudArena(GAME_MODE mode, MatchSceneSettings? settings = null, string? dataDirectory = null)
    {
        F = new GameStateFixture(dataDirectory);
        F.GM.SetGameMode(mode);
        F.H.Load(scene =>
        {
            MatchArena.Walls(scene);
            MatchArena.Navigation(scene);
            // Populate hands the player and enemies it made to the hud delegate; the assignment
            // inside keeps the whole HUD for tests, while Populate gets just its Controller.
            var parts = MatchSceneKit.Populate(scene, settings ?? new MatchSceneSettings { VsEnemies = 5, RoyaleEnemies = 4 },
                hud: (player, enemies) => (Hud = MatchHudBuilder.Build(scene, player, enemies)).Controller);
            Player = parts.Player;
            Enemies = parts.EnemyManager;
        }, "HudArena");
        F.H.Step();
    }

    public GameStateFixture F { get; }

    public Harness H => F.H;

    public Player Player { get; private set; } = null!;

    public EnemyManager Enemies { get; private set; } = null!;

    public MatchHudBuilder.MatchHud Hud { get; private set; } = null!;

    public Enemy Bot(int i) => Enemies.enemies[i];

    public void Dispose()
    {
        F.Dispose();
    }
}
