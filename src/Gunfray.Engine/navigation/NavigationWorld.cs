using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// The walkable grid of the active scene and the agents that walk it. The grid is built from the solid
/// colliders on the obstacle layers, grown by the agent radius; paths are found with A* over the cells
/// (eight neighbours, never cutting a blocked corner) and pulled straight where the line of sight allows.
/// Until a grid is built for the active scene the ground is an open plane: everything is walkable and
/// paths are straight lines, so scenes without buildings need no set-up.
/// </summary>
public sealed class NavigationWorld
{
    const float Sqrt2 = 1.41421356f;
    const int MaxCells = 16_000_000;

    readonly GameEngine _engine;
    readonly List<NavAgent> _agents = new();
    readonly NavPathfinder _finder = new();
    Scene? _scene;
    NavGrid? _grid;

    internal NavigationWorld(GameEngine engine) => _engine = engine;

    /// <summary>True once a grid was built for the scene that is active now.</summary>
    public bool IsBuilt => _grid != null && _scene == _engine.ActiveScene;

    /// <summary>The settings of the last build (null before one).</summary>
    public NavBuildSettings? Settings { get; private set; }

    public int Width => IsBuilt ? _grid!.Width : 0;

    public int Height => IsBuilt ? _grid!.Height : 0;

    /// <summary>Height at which walkable points lie.</summary>
    public float GroundY => IsBuilt ? _grid!.GroundY : 0f;

    internal NavGrid? Grid => IsBuilt ? _grid : null;

    /// <summary>Cells the last path search expanded (for tuning).</summary>
    public int LastExpanded => _finder.LastExpanded;

    /// <summary>
    /// Makes the walkable grid over the settings' rectangle from the enabled solid colliders of the active
    /// scene on the obstacle layers. Can be called from a scene builder, before the objects wake.
    /// </summary>
    public void Build(NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize))
            throw new ArgumentException($"Cell size must be a positive number, not {settings.CellSize}.", nameof(settings));
        if (!(settings.MaxX > settings.MinX) || !(settings.MaxZ > settings.MinZ) || !float.IsFinite(settings.MaxX - settings.MinX) ||
            !float.IsFinite(settings.MaxZ - settings.MinZ))
            throw new ArgumentException("The walkable rectangle needs MinX < MaxX and MinZ < MaxZ.", nameof(settings));
        if (!(settings.AgentRadius >= 0f)) throw new ArgumentException("Agent radius cannot be negative.", nameof(settings));
        int w = (int)MathF.Ceiling((settings.MaxX - settings.MinX) / settings.CellSize - 1e-4f);
        int h = (int)MathF.Ceiling((settings.MaxZ - settings.MinZ) / settings.CellSize - 1e-4f);
        if ((long)w * h > MaxCells)
            throw new ArgumentException($"A grid of {w} x {h} cells is too large; use larger cells.", nameof(settings));

        var scene = _engine.ActiveScene ?? throw new InvalidOperationException("No scene is active to build navigation for.");
        int mask = settings.ObstacleLayerMask ?? _engine.Layers.Mask("Building");
        var grid = new NavGrid(settings.MinX, settings.MinZ, settings.CellSize, Math.Max(1, w), Math.Max(1, h), settings.GroundY);
        foreach (var obj in scene.AllObjects())
        {
            if ((mask & (1 << obj.Layer)) == 0 || !obj.ActiveInHierarchy) continue;
            foreach (var comp in obj.Components)
            {
                if (comp is not Collider c || c.IsDestroyed || !c.Enabled || c.IsTrigger) continue;
                if (c.IsRegistered) _engine.Physics.Sync(c);
                else c.RefreshPose();
                var b = c._bounds;
                if (b.Max.Y <= settings.GroundY + settings.StepHeight || b.Min.Y >= settings.GroundY + settings.AgentHeight) continue;
                grid.Block(c, settings.AgentRadius);
            }
        }
        grid.LabelComponents();
        _grid = grid;
        _scene = scene;
        Settings = settings;
        _finder.Prepare(grid);
        foreach (var a in _agents) a.OnGridChanged();
    }

    /// <summary>Forgets the grid: the ground is an open plane again.</summary>
    public void Clear()
    {
        _grid = null;
        _scene = null;
        foreach (var a in _agents) a.OnGridChanged();
    }

    /// <summary>True when p stands on a free cell (always, on the open plane).</summary>
    public bool IsWalkable(Vector3 p)
    {
        var g = Grid;
        return g == null || g.IsWalkable(g.CellOf(p));
    }

    /// <summary>The nearest walkable point within maxDistance of source; false (and source) when there is none.</summary>
    public bool SamplePosition(Vector3 source, out Vector3 result, float maxDistance)
    {
        var g = Grid;
        if (g == null)
        {
            result = source;
            return maxDistance >= 0f;
        }
        if (g.Nearest(source, maxDistance, -1, out result)) return true;
        result = source;
        return false;
    }

    /// <summary>
    /// A path from one point to another as its corners, both ends included. The start is moved to the
    /// nearest walkable point, the end to the nearest walkable point that can be reached from there.
    /// False (and no corners) when no walkable ground exists.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var g = Grid;
        if (g == null)
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }
        if (!g.Nearest(from, float.PositiveInfinity, -1, out var start)) return false;
        int startCell = g.CellOf(start);
        if (!g.Nearest(to, float.PositiveInfinity, g.Component[startCell], out var end)) return false;
        return _finder.FindPath(g, start, end, corners);
    }

    /// <summary>True when the straight line between the points is blocked on the grid (a hit, as a physics ray).</summary>
    public bool Raycast(Vector3 from, Vector3 to)
    {
        var g = Grid;
        return g != null && !g.LineOfSight(from.X, from.Z, to.X, to.Z);
    }

    /// <summary>True when an agent could walk the straight line between the points.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => !Raycast(from, to);

    /// <summary>True when the walkable points nearest to a and b are connected.</summary>
    public bool IsReachable(Vector3 a, Vector3 b)
    {
        var g = Grid;
        if (g == null) return true;
        if (!g.Nearest(a, float.PositiveInfinity, -1, out var pa) || !g.Nearest(b, float.PositiveInfinity, -1, out var pb)) return false;
        return g.Component[g.CellOf(pa)] == g.Component[g.CellOf(pb)];
    }

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    internal void AddAgent(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    /// <summary>Navigation phase of the frame: every enabled agent moves.</summary>
    internal void Step()
    {
        float dt = _engine.Time.DeltaTime;
        // A copy, so an agent switched off (or on) by another's move neither skips nor repeats anyone.
        int count = _agents.Count;
        if (_stepScratch.Length < count) _stepScratch = new NavAgent[Math.Max(count, _stepScratch.Length * 2)];
        _agents.CopyTo(_stepScratch);
        for (int i = 0; i < count; i++)
        {
            var a = _stepScratch[i];
            _stepScratch[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Move(dt);
            }
            catch (Exception e) when (!_engine.Options.ThrowComponentErrors)
            {
                _engine.Log.Error($"{a} failed: {e}");
            }
        }
        Separate();
    }

    /// <summary>
    /// Pushes overlapping agents apart by half their overlap each, so two bodies never stand inside each
    /// other (a ray that starts inside a body cannot hit it, so two fighters inside each other never could).
    /// Pairs are met in the order of the agents' list, each from where the earlier pushes left it; the grid
    /// only skips pairs too far apart to touch.
    /// </summary>
    void Separate()
    {
        int n = 0;
        if (_separateScratch.Length < _agents.Count) _separateScratch = new NavAgent[_agents.Count * 2];
        float maxRadius = 0f;
        foreach (var a in _agents)
            if (a.IsActiveAndEnabled)
            {
                _separateScratch[n++] = a;
                maxRadius = MathF.Max(maxRadius, a.Radius);
            }
        if (n < 2)
        {
            Array.Clear(_separateScratch, 0, n);
            return;
        }
        // A little wider than two of the largest bodies, so a pair two cells apart is clear of rounding too.
        _separation.Begin(n, 2f * maxRadius * 1.01f + 0.01f);
        for (int i = 0; i < n; i++) _separation.Insert(i, _separateScratch[i].Transform.Position);
        for (int i = 0; i < n; i++)
        {
            var a = _separateScratch[i];
            var near = _separation.Around(i, i + 1);
            for (int k = 0; k < near.Length; k++)
            {
                int j = near[k];
                var b = _separateScratch[j];
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                var d = new System.Numerics.Vector2(pb.X - pa.X, pb.Z - pa.Z);
                float min = a.Radius + b.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= min * min) continue;
                float dist = MathF.Sqrt(dist2);
                // Exactly on top of each other: part along a fixed axis, so a replay stays the same.
                var dir = dist > 1e-5f ? d / dist : System.Numerics.Vector2.UnitX;
                var push = dir * ((min - dist) * 0.5f);
                a.Nudge(-push);
                b.Nudge(push);
                _separation.Move(j, b.Transform.Position);
                // Pushed into another cell: its neighbours from here on are the new cell's.
                if (_separation.Move(i, a.Transform.Position))
                {
                    near = _separation.Around(i, j + 1);
                    k = -1;
                }
            }
        }
        Array.Clear(_separateScratch, 0, n);
    }

    readonly SeparationGrid _separation = new();

    NavAgent[] _separateScratch = new NavAgent[16];

    NavAgent[] _stepScratch = new NavAgent[16];

    internal static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx;
    }
}
