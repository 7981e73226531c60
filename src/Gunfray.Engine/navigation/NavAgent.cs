using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Walks its object along paths of the engine's <see cref="NavigationWorld"/>. Each frame (after
/// routines, in game time) it speeds up toward the next corner, brakes before the end when
/// <see cref="AutoBraking"/> is on, stops <see cref="StoppingDistance"/> short of the destination and,
/// unless told not to, turns its object toward where it walks. Paths are computed at once, so
/// <see cref="PathPending"/> is always false. Disabling the agent stops it and drops its path.
/// </summary>
public sealed class NavAgent : Component
{
    // Room for the corners of any path across a map, so finding a new one grows nothing.
    readonly List<Vector3> _corners = new(PathCornerRoom);

    internal const int PathCornerRoom = 64;
    int _next;
    float _speed;
    Vector3 _destination;
    Vector3 _lastPosition;
    bool _placed;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Gain and loss of speed in units per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along the path) before its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end so as to stop there, rather than halting at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>False: the agent never turns its object (the game sets the heading itself).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (it slows down at its acceleration) without dropping the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Body radius; the walkable grid is grown by the build's agent radius.</summary>
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the object's origin above the walkable ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The last destination asked for (the agent's own position before any).</summary>
    public Vector3 Destination
    {
        get => HasPath || _destinationSet ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    bool _destinationSet;

    public bool HasPath { get; private set; }

    /// <summary>Always false: paths are found in the same call.</summary>
    public bool PathPending => false;

    /// <summary>How far the agent still has to walk along its path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            return PathLengthFrom(Flat(Transform.Position));
        }
    }

    /// <summary>Actual movement of the last frame, per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants: toward the next corner at the speed it aims for.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Corners of the current path, the start included.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The corner the agent walks toward now.</summary>
    public Vector3 SteeringTarget => HasPath && _next < _corners.Count ? _corners[_next] : Transform.Position;

    /// <summary>True when the agent stands on walkable ground.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Engine.Navigation.IsWalkable(Transform.Position);

    NavigationWorld Nav => Engine.Navigation;

    /// <summary>Finds a path to the target and starts walking it. False when no path exists or the agent is off.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _destinationSet = true;
        if (!IsActiveAndEnabled) return false;
        EnsurePlaced();
        var pos = Transform.Position;
        if (!Nav.CalculatePath(pos, target, _corners))
        {
            ClearPath();
            return false;
        }
        HasPath = true;
        _next = 1;
        return true;
    }

    /// <summary>Moves the agent at once to the walkable point nearest p, dropping its path.</summary>
    public bool Warp(Vector3 p)
    {
        bool ok = true;
        var target = p;
        var grid = Nav.Grid;
        if (grid != null)
        {
            ok = Nav.SamplePosition(p, out target, float.PositiveInfinity);
            if (!ok) return false;
            target.Y += BaseOffset;
        }
        ClearPath();
        _speed = 0f;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        Transform.Position = target;
        _lastPosition = target;
        _placed = true;
        return ok;
    }

    /// <summary>Forgets the path; the agent stops.</summary>
    public void ResetPath()
    {
        ClearPath();
        _destinationSet = false;
    }

    protected internal override void OnEnable()
    {
        _placed = false;
        Engine.Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Navigation.RemoveAgent(this);
        ClearPath();
        _speed = 0f;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    internal void OnGridChanged()
    {
        _placed = false;
        _repath = HasPath;
    }

    bool _repath;

    void ClearPath()
    {
        _corners.Clear();
        _next = 0;
        HasPath = false;
    }

    /// <summary>Puts the agent on walkable ground the first time, or after its object was moved by hand.</summary>
    void EnsurePlaced()
    {
        var pos = Transform.Position;
        if (_placed && Vector2.DistanceSquared(Flat(pos), Flat(_lastPosition)) < 1e-8f) return;
        bool movedByHand = _placed || _repath;
        _repath = false;
        _placed = true;
        var grid = Nav.Grid;
        if (grid != null && !grid.IsWalkable(grid.CellOf(pos)) && Nav.SamplePosition(pos, out var onGround, float.PositiveInfinity))
        {
            pos = new Vector3(onGround.X, pos.Y, onGround.Z);
            Transform.Position = pos;
        }
        _lastPosition = pos;
        if (movedByHand && HasPath)
        {
            // Moved by hand, or the ground changed: the old path may now cross a wall; find it again from here.
            if (Nav.CalculatePath(pos, _destination, _corners)) _next = 1;
            else ClearPath();
        }
    }

    internal void Move(float dt)
    {
        EnsurePlaced();
        var pos = Transform.Position;
        var grid = Nav.Grid;
        float y = grid != null ? grid.GroundY + BaseOffset : pos.Y;
        if (!HasPath)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return;
        }

        var here = Flat(pos);
        while (_next < _corners.Count - 1 && Vector2.DistanceSquared(here, Flat(_corners[_next])) < 1e-8f) _next++;
        float remaining = PathLengthFrom(here);
        float left = remaining - MathF.Max(0f, StoppingDistance);
        var toward = _next < _corners.Count ? Flat(_corners[_next]) - here : Vector2.Zero;
        var dir = toward.LengthSquared() > 1e-12f ? Vector2.Normalize(toward) : Vector2.Zero;

        float wanted = IsStopped || left <= 1e-4f ? 0f : MathF.Max(0f, Speed);
        if (AutoBraking && left > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * left));
        if (left <= 1e-4f) _speed = 0f;
        else _speed = MathUtil.MoveTowards(_speed, wanted, MathF.Max(0f, Acceleration) * dt);
        DesiredVelocity = new Vector3(dir.X, 0f, dir.Y) * wanted;

        float step = MathF.Min(_speed * dt, MathF.Max(0f, left));
        var start = here;
        var moveDir = dir;
        while (step > 0f && _next < _corners.Count)
        {
            var corner = Flat(_corners[_next]);
            var seg = corner - here;
            float len = seg.Length();
            if (len <= step)
            {
                here = corner;
                step -= len;
                if (len > 1e-6f) moveDir = seg / len;
                if (_next < _corners.Count - 1) _next++;
                else break;
            }
            else
            {
                moveDir = seg / len;
                here += moveDir * step;
                step = 0f;
            }
        }

        var moved = here - start;
        Velocity = dt > 0f ? new Vector3(moved.X, 0f, moved.Y) / dt : Vector3.Zero;
        var newPos = new Vector3(here.X, y, here.Y);
        Transform.Position = newPos;
        _lastPosition = newPos;

        if (UpdateRotation && moved.LengthSquared() > 1e-12f && moveDir != Vector2.Zero)
        {
            var look = MathUtil.LookRotation(new Vector3(moveDir.X, 0f, moveDir.Y), Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, MathF.Max(0f, AngularSpeed) * dt);
        }

        // At the very end the path is done; short of it (stopping distance) the agent holds the path and waits.
        if (Vector2.DistanceSquared(here, Flat(_corners[^1])) < 1e-6f)
        {
            Arrived();
            ClearPath();
        }
        else if (left - (remaining - PathLengthFrom(here)) <= 1e-4f)
        {
            Arrived();
        }
    }

    /// <summary>Shifts the agent on the ground plane (to keep bodies apart), if it lands on walkable ground.</summary>
    internal void Nudge(Vector2 delta)
    {
        var pos = Transform.Position;
        var to = new Vector3(pos.X + delta.X, pos.Y, pos.Z + delta.Y);
        if (!WellInside(to)) return;
        Transform.Position = to;
        _lastPosition = to;
        // The straight run to the next corner was checked from the old spot; from the new one it may clip a wall.
        if (HasPath && _next < _corners.Count && !Nav.HasLineOfSight(to, _corners[_next]))
        {
            if (Nav.CalculatePath(to, _destination, _corners)) _next = 1;
            else ClearPath();
        }
    }

    /// <summary>
    /// True when the point's cell and its eight neighbours are walkable: a nudge lands anywhere in a cell,
    /// not on its centre, so it keeps a cell of ground between the body and the building margin.
    /// </summary>
    bool WellInside(Vector3 p)
    {
        var grid = Nav.Grid;
        if (grid == null) return true;
        int cell = grid.CellOf(p);
        if (!grid.IsWalkable(cell)) return false;
        int cx = cell % grid.Width, cz = cell / grid.Width;
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int x = cx + dx, z = cz + dz;
            if (x < 0 || z < 0 || x >= grid.Width || z >= grid.Height || !grid.Walkable[z * grid.Width + x]) return false;
        }
        return true;
    }

    void Arrived()
    {
        _speed = 0f;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    float PathLengthFrom(Vector2 here)
    {
        if (_next >= _corners.Count) return 0f;
        float sum = Vector2.Distance(here, Flat(_corners[_next]));
        for (int i = _next + 1; i < _corners.Count; i++) sum += Vector2.Distance(Flat(_corners[i - 1]), Flat(_corners[i]));
        return sum;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
