using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// The colliders of the running scenes: ray casts, radius searches and contacts (trigger enter and exit,
/// collision enter). Colliders sit in a flat hash grid over the ground plane, so a query only looks at
/// the cells it crosses. Poses are read from the transforms once a frame before the first query and again
/// before contacts, each only when its transform or a parent's was set since; <see cref="SyncTransforms"/>
/// reads them at once after a move in the middle of a frame.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast": what rays hit when the game asks for no particular layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    const float CellSize = 4f;
    const float InverseCell = 1f / CellSize;
    const int MaxCellsPerCollider = 256;

    readonly GameEngine _engine;
    readonly List<Collider> _all = new();
    readonly List<Collider>[] _byLayer = new List<Collider>[32];
    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly List<Collider> _oversized = new();
    readonly List<Collider> _movers = new();
    // Room for the components of any object told of a touch.
    readonly List<Component> _sendScratch = new(32);
    Dictionary<long, Contact> _previous = new();
    Dictionary<long, Contact> _current = new();
    readonly List<Contact> _began = new();
    readonly List<Contact> _ended = new();
    int _nextId;
    int _stamp;
    // A collider's body is looked up again at the next sync when its mark is not this.
    const int BodyKnown = 0;
    bool _synced;
    int _gridMinX = int.MaxValue, _gridMinZ = int.MaxValue, _gridMaxX = int.MinValue, _gridMaxZ = int.MinValue;

    // The key keeps the identities the pair had: a recycled collider back in play is another one.
    readonly record struct Contact(Collider A, Collider B, bool Trigger, long Key)
    {
        public bool AStill => A.IsRegistered && A._physicsId == (int)(Key >> 32);

        public bool BStill => B.IsRegistered && B._physicsId == (int)(uint)Key;
    }

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        for (int i = 0; i < 32; i++) _byLayer[i] = new List<Collider>();
    }

    /// <summary>When true every query first reads every pose (slower; for code that moves and asks in one go).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>How many colliders the world sees now.</summary>
    public int ColliderCount => _all.Count;

    /// <summary>The nearest hit of a ray on the asked layers. Rays ignore triggers unless asked, and colliders they start inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || !(maxDistance >= 0f)) return false;
        var d = direction / len;
        EnsureSynced();
        int stamp = ++_stamp;
        Collider? best = null;
        float bestT = maxDistance;
        var bestN = Vector3.Zero;

        foreach (var c in _oversized) TryRay(c, origin, d, layerMask, includeTriggers, stamp, ref best, ref bestT, ref bestN);

        if (_gridMinX <= _gridMaxX) TraverseCells(origin, d, layerMask, includeTriggers, stamp, ref best, ref bestT, ref bestN);

        if (best == null) return false;
        hit = new RaycastHit(best, origin + d * bestT, bestN, bestT);
        return true;
    }

    /// <summary>True when a ray of that length hits anything on the layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        bool includeTriggers = false) => Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>The first hit between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false) =>
        Raycast(from, to - from, out hit, Vector3.Distance(from, to), layerMask, includeTriggers);

    /// <summary>Every collider on the layers that touches the ball; an infinite radius takes them all.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphereNonAlloc(center, radius, list, layerMask, includeTriggers);
        return list;
    }

    /// <summary>Fills the caller's list (cleared first) as <see cref="OverlapSphere(Vector3, float, int, bool)"/> does; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, List<Collider> results, int layerMask = -1,
        bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f)) return 0;
        EnsureSynced();
        bool unlimited = float.IsPositiveInfinity(radius);
        if (unlimited || (double)CellSpan(center.X - radius, center.X + radius) * CellSpan(center.Z - radius, center.Z + radius) > _all.Count)
        {
            // Whole layers at once: an unlimited search for one layer only looks at that layer's colliders.
            for (int layer = 0; layer < 32; layer++)
            {
                if ((layerMask & (1 << layer)) == 0) continue;
                foreach (var c in _byLayer[layer])
                    if (Accepts(c, layerMask, includeTriggers) && (unlimited || ShapeMath.SphereOverlaps(center, radius, c)))
                        results.Add(c);
            }
            return results.Count;
        }
        int stamp = ++_stamp;
        foreach (var c in _oversized) OverlapOne(c, center, radius, layerMask, includeTriggers, stamp, results);
        int x0 = Cell(center.X - radius), x1 = Cell(center.X + radius), z0 = Cell(center.Z - radius), z1 = Cell(center.Z + radius);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
            foreach (var c in list) OverlapOne(c, center, radius, layerMask, includeTriggers, stamp, results);
        }
        return results.Count;
    }

    /// <summary>Reads every collider's pose from its transform now.</summary>
    public void SyncTransforms()
    {
        _movers.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c._bodyVersion != BodyKnown)
            {
                c._bodyVersion = BodyKnown;
                c._body = FindBody(c);
            }
            if (c._layer != c.SceneObject.Layer) MoveLayer(c);
            if (c.RefreshPose()) Regrid(c);
            if (c._body != null) _movers.Add(c);
        }
        _synced = true;
    }

    /// <summary>
    /// Contacts phase of the frame: pairs that began to touch this frame, where at least one side has a
    /// body, are told once: trigger enter when either is a trigger, else collision enter, to every enabled
    /// component of both objects. A trigger pair that stops touching is told trigger exit.
    /// </summary>
    internal void StepContacts()
    {
        SyncTransforms();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        foreach (var m in _movers) FindContacts(m);

        _began.Clear();
        _ended.Clear();
        foreach (var (key, contact) in _current)
            if (!_previous.ContainsKey(key)) _began.Add(contact);
        foreach (var (key, contact) in _previous)
            if (contact.Trigger && !_current.ContainsKey(key)) _ended.Add(contact);

        foreach (var c in _began)
        {
            if (!c.AStill || !c.BStill) continue;
            int kind = c.Trigger ? 0 : 2;
            SendToBoth(c.A, c.B, kind);
            SendToBoth(c.B, c.A, kind);
        }
        foreach (var c in _ended)
        {
            // A side that was switched off or destroyed is not told; the side still there is.
            if (c.AStill) SendToBoth(c.A, c.B, 1);
            if (c.BStill) SendToBoth(c.B, c.A, 1);
        }
        // Poses moved by the handlers, late calls or the next frame's first moves are read again before the next query.
        _synced = false;
    }

    /// <summary>
    /// Makes room for the grid cells over an area of the ground plane, and for as many contacts as
    /// <paramref name="contacts"/>, ahead of need: what then moves inside the area makes no cell and grows no
    /// list. An area of more than a million cells is left to be made as it is reached.
    /// </summary>
    public void Reserve(Vector2 min, Vector2 max, int contacts)
    {
        _previous.EnsureCapacity(contacts);
        _current.EnsureCapacity(contacts);
        _began.EnsureCapacity(contacts);
        _ended.EnsureCapacity(contacts);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return;
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Y), z1 = Cell(max.Y);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (x1 < x0 || z1 < z0 || cells > MaxReservedCells) return;
        _cells.EnsureCapacity(_cells.Count + (int)cells);
        while (_roomyCells.Count < RoomyCells) _roomyCells.Push(new List<Collider>(RoomyCellSize));
        _smallCells.EnsureCapacity(RoomyCells);
        // Lists for the cells not made yet, kept aside: the table holds only the cells something has been in,
        // which keeps its lookups as quick as before.
        int missing = 0;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (_cells.TryGetValue(Key(x, z), out var list)) list.EnsureCapacity(ReservedPerCell);
            else missing++;
        }
        // Topped up, not added to: each match reserves its map again, and what the last one set aside and
        // never used still waits.
        _spareCells.EnsureCapacity(missing);
        for (int i = _spareCells.Count; i < missing; i++) _spareCells.Push(new List<Collider>(ReservedPerCell));
    }

    /// <summary>Lists set aside for grid cells not made yet.</summary>
    internal int SpareCellLists => _spareCells.Count;

    const long MaxReservedCells = 1 << 20;

    /// <summary>Room in the world's lists for colliders to come: <paramref name="perLayer"/> of each layer, <paramref name="total"/> in all.</summary>
    internal void ReserveColliders(int[] perLayer, int total)
    {
        _all.EnsureCapacity(_all.Count + total);
        _movers.EnsureCapacity(_all.Count + total);
        for (int layer = 0; layer < _byLayer.Length; layer++)
            if (perLayer[layer] > 0) _byLayer[layer].EnsureCapacity(_byLayer[layer].Count + perLayer[layer]);
    }

    // Room in a reserved cell for a crowd passing through it (characters, their shots, the pickups there).
    const int ReservedPerCell = 8;

    // Lists for the crowded cells of a reserved grid: a cell that fills its own takes one of these instead,
    // and gives it back for one of the lists it left once the crowd has nearly gone.
    const int RoomyCells = 128, RoomyCellSize = 64, RoomyGivenBackAt = 2;
    readonly Stack<List<Collider>> _roomyCells = new(), _smallCells = new(), _spareCells = new();

    internal void Register(Collider c)
    {
        if (c._registryIndex >= 0) return;
        if (c._physicsId == 0) c._physicsId = ++_nextId;
        c._registryIndex = _all.Count;
        _all.Add(c);
        c._bodyVersion = -1;
        c._body = FindBody(c);
        c._bodyVersion = BodyKnown;
        c.RefreshPose();
        c._inGrid = false;
        c._oversized = false;
        Regrid(c, force: true);
        AddToLayer(c);
    }

    /// <summary>A recycled collider is a new one to the contacts: it takes a new identity at its next registration.</summary>
    internal void Renew(Collider c)
    {
        if (c._registryIndex < 0) c._physicsId = 0;
    }

    internal void Unregister(Collider c)
    {
        int i = c._registryIndex;
        if (i < 0) return;
        int last = _all.Count - 1;
        if (i != last)
        {
            _all[i] = _all[last];
            _all[i]._registryIndex = i;
        }
        _all.RemoveAt(last);
        c._registryIndex = -1;
        RemoveFromGrid(c);
        RemoveFromLayer(c);
    }

    void AddToLayer(Collider c)
    {
        c._layer = c.SceneObject.Layer;
        var list = _byLayer[c._layer];
        c._layerIndex = list.Count;
        list.Add(c);
    }

    void RemoveFromLayer(Collider c)
    {
        var list = _byLayer[c._layer];
        int i = c._layerIndex;
        if (i < 0 || i >= list.Count || list[i] != c) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i]._layerIndex = i;
        }
        list.RemoveAt(last);
        c._layerIndex = -1;
    }

    void MoveLayer(Collider c)
    {
        RemoveFromLayer(c);
        AddToLayer(c);
    }

    /// <summary>
    /// A body was switched on or off on <paramref name="obj"/>, or the object moved to another parent: only
    /// the colliders at or below it can have another body now, so only they look again at the next sync.
    /// </summary>
    internal void BodiesChanged(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c._bodyVersion = -1;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) BodiesChanged(children[i].SceneObject);
    }

    internal void Sync(Collider c)
    {
        if (c.RefreshPose()) Regrid(c);
    }

    /// <summary>Every collider the world sees, in no promised order (navigation builds from these).</summary>
    internal IReadOnlyList<Collider> All => _all;

    void EnsureSynced()
    {
        if (!_synced || AutoSyncTransforms) SyncTransforms();
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    static void OverlapOne(Collider c, Vector3 center, float radius, int layerMask, bool includeTriggers, int stamp, List<Collider> results)
    {
        if (c._queryStamp == stamp) return;
        c._queryStamp = stamp;
        if (!Accepts(c, layerMask, includeTriggers)) return;
        if (c._bounds.SqrDistance(center) > radius * radius) return;
        if (ShapeMath.SphereOverlaps(center, radius, c)) results.Add(c);
    }

    static void TryRay(Collider c, Vector3 origin, Vector3 d, int layerMask, bool includeTriggers, int stamp,
        ref Collider? best, ref float bestT, ref Vector3 bestN)
    {
        if (c._queryStamp == stamp) return;
        c._queryStamp = stamp;
        if (!Accepts(c, layerMask, includeTriggers)) return;
        if (!c._bounds.IntersectRay(origin, d, bestT, out _)) return;
        if (!c.IntersectRay(origin, d, bestT, out float t, out var n)) return;
        if (best != null && t >= bestT) return;
        best = c;
        bestT = t;
        bestN = n;
    }

    /// <summary>Walks the grid cells under the ray, nearest first, and stops once a hit is nearer than the next cell.</summary>
    void TraverseCells(Vector3 origin, Vector3 d, int layerMask, bool includeTriggers, int stamp,
        ref Collider? best, ref float bestT, ref Vector3 bestN)
    {
        float minX = _gridMinX * CellSize, maxX = (_gridMaxX + 1) * CellSize;
        float minZ = _gridMinZ * CellSize, maxZ = (_gridMaxZ + 1) * CellSize;
        float tStart = 0f, tEnd = bestT;
        if (!Clip(origin.X, d.X, minX, maxX, ref tStart, ref tEnd) || !Clip(origin.Z, d.Z, minZ, maxZ, ref tStart, ref tEnd)) return;

        float sx = origin.X + d.X * tStart, sz = origin.Z + d.Z * tStart;
        int cx = Math.Clamp(Cell(sx), _gridMinX, _gridMaxX);
        int cz = Math.Clamp(Cell(sz), _gridMinZ, _gridMaxZ);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        bool moveX = MathF.Abs(d.X) > 1e-9f, moveZ = MathF.Abs(d.Z) > 1e-9f;
        float tMaxX = moveX ? ((cx + (stepX > 0 ? 1 : 0)) * CellSize - origin.X) / d.X : float.PositiveInfinity;
        float tMaxZ = moveZ ? ((cz + (stepZ > 0 ? 1 : 0)) * CellSize - origin.Z) / d.Z : float.PositiveInfinity;
        float tDeltaX = moveX ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = moveZ ? CellSize / MathF.Abs(d.Z) : float.PositiveInfinity;

        while (true)
        {
            if (_cells.TryGetValue(Key(cx, cz), out var list))
                foreach (var c in list) TryRay(c, origin, d, layerMask, includeTriggers, stamp, ref best, ref bestT, ref bestN);
            float exit = MathF.Min(tMaxX, tMaxZ);
            if (exit >= MathF.Min(tEnd, bestT)) return;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (cx < _gridMinX || cx > _gridMaxX || cz < _gridMinZ || cz > _gridMaxZ) return;
        }
    }

    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    void FindContacts(Collider m)
    {
        int stamp = ++_stamp;
        m._queryStamp = stamp;
        foreach (var c in _oversized) PairWith(m, c, stamp);
        if (m._oversized)
        {
            foreach (var c in _all) PairWith(m, c, stamp);
            return;
        }
        for (int x = m._cellMinX; x <= m._cellMaxX; x++)
        for (int z = m._cellMinZ; z <= m._cellMaxZ; z++)
        {
            if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
            foreach (var c in list) PairWith(m, c, stamp);
        }
    }

    void PairWith(Collider m, Collider c, int stamp)
    {
        if (c._queryStamp == stamp) return;
        c._queryStamp = stamp;
        // Parts of one body do not touch each other; a pair of two bodies is found from the lower id only.
        if (c._body == m._body) return;
        if (c._body != null && c._physicsId < m._physicsId) return;
        if (!m._bounds.Intersects(c._bounds) || !ShapeMath.Overlap(m, c)) return;
        var (a, b) = m._physicsId < c._physicsId ? (m, c) : (c, m);
        long key = ((long)a._physicsId << 32) | (uint)b._physicsId;
        _current[key] = new Contact(a, b, a.IsTrigger || b.IsTrigger, key);
    }

    /// <summary>Tells the collider's object, and the object of its body when that is a parent.</summary>
    void SendToBoth(Collider self, Collider other, int kind)
    {
        Send(self.SceneObject, other, kind);
        var body = self._body;
        if (body != null && !body.IsDestroyed && body.SceneObject != self.SceneObject) Send(body.SceneObject, other, kind);
    }

    void Send(SceneObject obj, Collider other, int kind)
    {
        var scratch = _sendScratch;
        scratch.Clear();
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) scratch.Add(comps[i]);
        foreach (var comp in scratch)
        {
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: comp.OnTriggerEnter(other); break;
                    case 1: comp.OnTriggerExit(other); break;
                    default: comp.OnCollisionEnter(other); break;
                }
            }
            catch (Exception e) when (!_engine.Options.ThrowComponentErrors)
            {
                _engine.Log.Error($"{comp} failed: {e}");
            }
        }
        scratch.Clear();
    }

    void Regrid(Collider c, bool force = false)
    {
        var b = c._bounds;
        bool finite = float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z);
        int x0 = 0, x1 = 0, z0 = 0, z1 = 0;
        bool oversized = !finite;
        if (finite)
        {
            x0 = Cell(b.Min.X);
            x1 = Cell(b.Max.X);
            z0 = Cell(b.Min.Z);
            z1 = Cell(b.Max.Z);
            oversized = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        }
        if (!force && c._inGrid)
        {
            if (oversized && c._oversized) return;
            if (!oversized && !c._oversized && x0 == c._cellMinX && x1 == c._cellMaxX && z0 == c._cellMinZ && z1 == c._cellMaxZ) return;
        }
        RemoveFromGrid(c);
        c._inGrid = true;
        c._oversized = oversized;
        if (oversized)
        {
            _oversized.Add(c);
            return;
        }
        c._cellMinX = x0;
        c._cellMaxX = x1;
        c._cellMinZ = z0;
        c._cellMaxZ = z1;
        if (x0 < _gridMinX) _gridMinX = x0;
        if (x1 > _gridMaxX) _gridMaxX = x1;
        if (z0 < _gridMinZ) _gridMinZ = z0;
        if (z1 > _gridMaxZ) _gridMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = _spareCells.TryPop(out var spare) ? spare : new List<Collider>(4);
            else if (list.Count == list.Capacity && _roomyCells.TryPop(out var roomy))
            {
                // A crowded cell moves to a list kept for crowds rather than growing its own.
                roomy.AddRange(list);
                list.Clear();
                _smallCells.Push(list);
                _cells[key] = list = roomy;
            }
            list.Add(c);
        }
    }

    void RemoveFromGrid(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        if (c._oversized)
        {
            _oversized.Remove(c);
            return;
        }
        for (int x = c._cellMinX; x <= c._cellMaxX; x++)
        for (int z = c._cellMinZ; z <= c._cellMaxZ; z++)
        {
            long key = Key(x, z);
            if (!_cells.TryGetValue(key, out var list)) continue;
            int i = list.IndexOf(c);
            if (i < 0) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            if (list.Count <= RoomyGivenBackAt && list.Capacity == RoomyCellSize && _roomyCells.Count < RoomyCells && _smallCells.TryPop(out var small))
            {
                small.AddRange(list);
                list.Clear();
                _cells[key] = small;
                _roomyCells.Push(list);
            }
        }
    }

    static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) * InverseCell);

    static long CellSpan(float lo, float hi)
    {
        if (!float.IsFinite(lo) || !float.IsFinite(hi)) return long.MaxValue / 4;
        return (long)Cell(hi) - Cell(lo) + 1;
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
