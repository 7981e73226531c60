/*
 * Loads an empty scene into a Harness, then starts the game state in it, throwing if none comes
 * back.
 */
using Gunfray.Engine;
using Gunfray.Startup;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>A headless engine with a live GameManager built from the shipped data files.</summary>
public sealed class GameStateFixture : IDisposable
{
    /// <summary>
    /// A null directory gives a temporary folder deleted on disposal; a given one stays, so
    /// successive fixtures can share it.
    /// </summary>
    public GameStateFixture(string? dataDirectory = null)
    {
        H = new Harness(dataDirectory: dataDirectory);
        H.Load(_ => { }, "Startup");
        GM = GameStart.GameState(H.Engine) ?? throw new InvalidOperationException("The game state could not start.");
    }

    public Harness H { get; }

    public GameManager GM { get; }

    public GameEngine Engine => H.Engine;

    public void Dispose()
    {
        H.Dispose();
    }
}
