using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Match;

/// <summary>
/// Runs one match from the start countdown to the end-of-match panel, in either mode, and tells every
/// character when the match starts and ends.
/// </summary>
public sealed class MatchController : Component
{
    protected internal override bool PausesWithGame => true;

    /// <summary>The class-wide notifications of the match flow.</summary>
    public sealed class MatchEvents
    {
        /// <summary>Raised when the start countdown ends: every character starts acting.</summary>
        public event Action? onMatchStarted;
        /// <summary>Raised when the match is over: every character stops.</summary>
        public event Action? onMatchEnd;

        internal void RaiseMatchStarted() => onMatchStarted?.Invoke();

        internal void RaiseMatchEnd() => onMatchEnd?.Invoke();
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static MatchEvents EventsOf(GameEngine engine) => engine.Singletons.Of<MatchEvents>();

    MatchEvents Here => EventsOf(Engine);

    public const float countdownTime = 3f;
    public const float allVsAllSeconds = 120f;

    /// <summary>Real seconds of slow motion before the end panel.</summary>
    public const float SlowMotionSeconds = 1.5f;

    public const float SlowMotionScale = 0.5f;

    public Player? player;

    /// <summary>The match HUD; when not set, the scene's or the registered one, else a silent one.</summary>
    public IMatchHud? uiController;

    bool _subscribed;
    bool _ended;
    bool _slowMotion;

    GAME_MODE Mode => GameManager.Require(Engine).GetGameMode();

    protected internal override void Awake()
    {
        player ??= SceneObject.Scene.FindObjectOfType<Player>(includeInactive: true);
        if (Mode == GAME_MODE.ROYALE)
        {
            if (player != null) player.onPlayerDead += EndMatch;
            EnemyManager.EventsOf(Engine).onNoMoreEnemies += EndMatch;
            _subscribed = true;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed && player != null) player.onPlayerDead -= EndMatch;
        if (_subscribed) EnemyManager.EventsOf(Engine).onNoMoreEnemies -= EndMatch;
        // Leaving the scene during the ending must not leave the game in slow motion.
        if (_slowMotion) Time.TimeScale = 1f;
    }

    protected internal override void Start()
    {
        // The scene builder hands over the HUD; a scene without one plays silently.
        uiController ??= SilentMatchHud.Instance;
        StartRoutine(StartSequence());
    }

    IEnumerator StartSequence()
    {
        yield return Wait.Seconds(1f);
        Hud.StartCountdown();
        yield return Wait.Seconds(countdownTime);
        Here.RaiseMatchStarted();
        Engine.Log.Info("Match started");
        if (Mode != GAME_MODE.ALL) yield break;
        float seconds = Seconds(Engine);
        Hud.StartAllVsAllCountdown(seconds);
        yield return Wait.Seconds(seconds);
        EndMatch();
    }

    /// <summary>The all-vs-all match length of this run.</summary>
    public static float Seconds(GameEngine engine) => engine.Services.Get<MatchLength>() is { Seconds: > 0f } l ? l.Seconds : allVsAllSeconds;

    IMatchHud Hud => uiController ?? SilentMatchHud.Instance;

    /// <summary>Ends the match: fills the end panel, slows time and stops the characters, then shows the panel.</summary>
    public void EndMatch()
    {
        // In royale the last bots can finish each other while the killed player is still disappearing.
        if (_ended) return;
        _ended = true;
        Hud.FillEndMatchPanel();
        switch (Mode)
        {
            case GAME_MODE.ALL:
                Here.RaiseMatchEnd();
                StartRoutine(SlowMotionEnding(SlowMotionSeconds));
                break;
            case GAME_MODE.ROYALE when player?.GetCharacterThatKilledMe() != null:
                StartRoutine(WaitForPlayerEnding());
                break;
            case GAME_MODE.ROYALE:
                Hud.ShowRoyaleVictoryPanel();
                Here.RaiseMatchEnd();
                StartRoutine(SlowMotionEnding(SlowMotionSeconds));
                break;
        }
        // Touch feedback is switched on here once the scene loader exists.
    }

    IEnumerator SlowMotionEnding(float secs)
    {
        SetSlowMotion(true);
        yield return Wait.RealSeconds(secs);
        SetSlowMotion(false);
        Hud.ShowEndMatchPanel();
    }

    IEnumerator WaitForPlayerEnding()
    {
        SetSlowMotion(true);
        // A killed royale player deactivates itself 3 seconds of game time after its death.
        var p = player!.SceneObject;
        yield return Wait.While(() => p.ActiveInHierarchy);
        SetSlowMotion(false);
        Hud.ShowEndMatchPanel();
        Here.RaiseMatchEnd();
    }

    void SetSlowMotion(bool on)
    {
        _slowMotion = on;
        Time.TimeScale = on ? SlowMotionScale : 1f;
    }

    public bool HasEnded() => _ended;
}
