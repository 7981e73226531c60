using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;

namespace Gunfray.Bench;

/// <summary>
/// Watches one match after all movement each frame: bots that want to go somewhere but stay on one spot,
/// and characters whose body reaches into a building.
/// </summary>
sealed class QualityProbe : Component
{
    public const float StuckRadius = 0.5f;
    public const float StuckSeconds = 3f;

    /// <summary>How far a body may touch a wall before it counts as inside it (the capsule is 0.4 wide each side).</summary>
    public const float InsideMargin = CharacterRig.Radius - 0.1f;

    sealed class Watch
    {
        public Vector3 Anchor;
        public double Since;
        public bool Reported;
        public bool Inside;
        public bool GoalOffGrid;
    }

    readonly Dictionary<Character, Watch> _watches = new();
    MapLayout _layout = null!;
    EnemyManager _manager = null!;
    Player? _player;

    public int StuckEvents;
    public int InsideEvents;

    /// <summary>Stuck events whose goal lies off the walkable ground (beyond the edge or inside a building).</summary>
    public int StuckOffGrid;
    public readonly List<string> Examples = new();

    /// <summary>Who was alive at the last whole second, and where they were heading.</summary>
    public string LastSurvivors = "";

    /// <summary>The opening watched for the player's health: seconds from the match's start.</summary>
    public const float OpeningSeconds = 10f;

    /// <summary>The player's lowest life in the opening (0 when it died there), and whether the opening is over.</summary>
    public float OpeningLowestLife = Character.maxLife;
    public bool OpeningOver;
    double _startedAt = -1;

    protected internal override void Start()
    {
        _layout = Engine.ActiveScene!.FindObjectOfType<MapInfo>()!.Layout;
        _manager = Engine.ActiveScene!.FindObjectOfType<EnemyManager>(includeInactive: true)!;
        _player = Engine.ActiveScene!.FindObjectOfType<Player>(includeInactive: true);
    }

    IEnumerable<string> Survivors()
    {
        foreach (var b in _manager.enemies)
        {
            if (!b.IsAlive() || !b.SceneObject.ActiveInHierarchy) continue;
            var a = b.GetComponent<NavAgent>()!;
            yield return $"{b.SceneObject.Name} at {b.Transform.Position.X:0.0}, {b.Transform.Position.Z:0.0} with {b.GetWeapon().GetWeaponType()} heading for {a.Destination.X:0.0}, {a.Destination.Z:0.0} (path {a.HasPath}, {a.RemainingDistance:0.0} to go)";
        }
        if (_player is { } p && p.IsAlive()) yield return $"player at {p.Transform.Position.X:0.0}, {p.Transform.Position.Z:0.0} with {p.GetWeapon().GetWeaponType()} facing {p.Transform.EulerAngles.Y:0}";
    }

    protected internal override void LateUpdate()
    {
        double now = Time.Time;
        if (Time.FrameCount % 60 == 0) LastSurvivors = string.Join("; ", Survivors());
        WatchOpening(now);
        foreach (var bot in _manager.enemies) Look(bot, now, isBot: true);
        if (_player != null) Look(_player, now, isBot: false);
    }

    void WatchOpening(double now)
    {
        if (_player == null || OpeningOver || !_player.IsGameStarted()) return;
        if (_startedAt < 0) _startedAt = now;
        if (now - _startedAt > OpeningSeconds) OpeningOver = true;
        else OpeningLowestLife = _player.IsAlive() ? MathF.Min(OpeningLowestLife, _player.GetLife()) : 0f;
    }

    void Look(Character c, double now, bool isBot)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.IsAlive())
        {
            // A death ends the watch: standing still dead, or respawning near the same spot, is not being stuck.
            _watches.Remove(c);
            return;
        }
        if (!_watches.TryGetValue(c, out var w))
        {
            w = new Watch { Anchor = c.Transform.Position, Since = now };
            _watches[c] = w;
        }
        var p = c.Transform.Position;

        int building = MapGeometry.BuildingAt(_layout, p.X, p.Z, InsideMargin);
        if (building >= 0 && !w.Inside)
        {
            InsideEvents++;
            Note($"{c.SceneObject.Name} inside {_layout.Buildings[building].Name ?? "building " + building} at {p.X:0.00}, {p.Z:0.00} {(MapGeometry.BuildingAt(_layout, p.X, p.Z, 0f) >= 0 ? "(its centre inside)" : "(its body in the wall)")}");
        }
        w.Inside = building >= 0;

        if (!isBot) return;
        var agent = c.GetComponent<NavAgent>();
        // The destination asked for, not the end of the path: a bot parked at the nearest point to a
        // pickup it can never reach is exactly the stuck bot players complain about.
        bool wantsToMove = c.IsGameStarted() && agent is { IsActiveAndEnabled: true } &&
                           Flat(agent.Destination - p).Length() > StuckRadius + agent.StoppingDistance;
        if (!wantsToMove || Vector3.Distance(p, w.Anchor) > StuckRadius)
        {
            w.Anchor = p;
            w.Since = now;
            w.Reported = false;
            w.GoalOffGrid = false;
            return;
        }
        // Parked at the nearest point to a goal off the walkable ground, or blocked on the way to open ground?
        var goal = agent!.Destination;
        if (!Engine.Navigation.SamplePosition(goal with { Y = 0f }, out var near, 10f) || Flat(near - goal).Length() > StuckRadius)
            w.GoalOffGrid = true;
        if (!w.Reported && now - w.Since > StuckSeconds)
        {
            w.Reported = true;
            StuckEvents++;
            if (w.GoalOffGrid) StuckOffGrid++;
            Note($"{c.SceneObject.Name} stuck at {p.X:0.0}, {p.Z:0.0} heading for {goal.X:0.0}, {goal.Z:0.0}{(w.GoalOffGrid ? " (a goal off the walkable ground)" : "")}");
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void Note(string what)
    {
        if (Examples.Count < 5) Examples.Add($"t={Time.Time:0.0}s {what}");
    }
}
