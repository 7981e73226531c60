using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>The game state with a backend controller over the given backend (the real embedded one by default).</summary>
public sealed class BackendFixture : IDisposable
{
    /// <param name="subscribe">Given the engine before anything starts, to listen to its class-wide notices.</param>
    public BackendFixture(IBackendSdk? sdk = null, string? dataDirectory = null, Action<GameEngine>? subscribe = null)
    {
        Game = new GameStateFixture(dataDirectory);
        subscribe?.Invoke(Game.Engine);
        if (sdk != null) Game.Engine.Services.Set(sdk);
        Controller = Game.Engine.PersistentScene.CreateObject("Backend").AddComponent<BackendController>();
        Controller.onBackendLogin += r => Reports.Add(r);
    }

    public GameStateFixture Game { get; }

    public BackendController Controller { get; }

    /// <summary>Every login report, in order.</summary>
    public List<bool> Reports { get; } = new();

    public Harness H => Game.H;

    /// <summary>Lets this much time pass on the wall clock and in frames, as a running game would.</summary>
    public void Pass(float seconds)
    {
        H.Clock.Advance(TimeSpan.FromSeconds(seconds));
        H.StepSeconds(seconds);
    }

    /// <summary>Steps frames until the condition holds (answers of the embedded backend come from the pool).</summary>
    public void StepUntil(Func<bool> condition, double wallSeconds = 20)
    {
        // The login's limit is on the manual clock, which stands still here. A frame is a fixed 1/60 s of game
        // time, so waiting up to that long for the pool keeps game time from outrunning a crowded machine's
        // answers: a screen's own time-out (the leaderboard's 8 s) then never fires before the answer could come.
        if (!Game.Engine.StepUntil(condition, TimeSpan.FromSeconds(wallSeconds), TimeSpan.FromSeconds(Gunfray.Engine.GameTime.FixedStep)))
            throw new TimeoutException("The condition did not come true.");
    }

    public void LogInNow()
    {
        Controller.LogIn();
        StepUntil(() => Reports.Count > 0);
        Assert.Equal([true], Reports);
        Reports.Clear();
    }

    public void Dispose()
    {
        Game.Engine.Destroy(Controller.SceneObject);
        Game.H.Step();
        Game.Dispose();
    }
}
