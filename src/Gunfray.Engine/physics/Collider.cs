using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Base of the box, sphere and capsule colliders. An enabled collider on an active object is known to
/// the engine's <see cref="PhysicsWorld"/>; a disabled one, or one on an inactive object, is invisible to
/// rays, radius searches and contacts.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;

    // Book-keeping of the physics world: identity, place in its list, grid cells and the pose last seen.
    internal int _physicsId;
    internal int _registryIndex = -1;
    internal int _layer;
    internal int _layerIndex = -1;
    internal int _queryStamp;
    internal bool _inGrid;
    internal bool _oversized;
    internal int _cellMinX, _cellMinZ, _cellMaxX, _cellMaxZ;
    internal Rigidbody? _body;
    internal int _bodyVersion = -1;
    internal int _shapeVersion;
    int _syncedShapeVersion = -1;
    long _syncedStamp = -1;
    Vector3 _syncedPosition;
    Quaternion _syncedRotation;
    Vector3 _syncedScale;
    internal Bounds _bounds;

    /// <summary>A trigger reports touches (trigger enter and exit) and is not hit by rays unless asked.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The world box around the shape as the object stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_registryIndex >= 0) Engine.Physics.Sync(this);
            else RefreshPose();
            return _bounds;
        }
    }

    /// <summary>The body that moves this collider: a <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var rb = GetComponentInParent<Rigidbody>();
            return rb != null && !rb.IsDestroyed ? rb : null;
        }
    }

    /// <summary>True while the physics world sees this collider.</summary>
    public bool IsRegistered => _registryIndex >= 0;

    protected internal sealed override void OnEnable() => Engine.Physics.Register(this);

    protected internal sealed override void OnDisable() => Engine.Physics.Unregister(this);

    protected internal sealed override void OnDestroy() => Engine.Physics.Unregister(this);

    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>The nearest point of the shape to p (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        RefreshIfUnregistered();
        return ClosestPointOnShape(p);
    }

    /// <summary>A ray against this collider alone; a ray that starts inside the shape does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        RefreshIfUnregistered();
        var d = direction / len;
        if (!IntersectRay(origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(this, origin + d * t, n, t);
        return true;
    }

    void RefreshIfUnregistered()
    {
        if (_registryIndex >= 0) Engine.Physics.Sync(this);
        else RefreshPose();
    }

    /// <summary>Reads the transform; recomputes the world shape when it changed. True when it did.</summary>
    internal bool RefreshPose()
    {
        var t = Transform;
        long stamp = t.WorldChangeStamp;
        if (_syncedShapeVersion == _shapeVersion && stamp == _syncedStamp) return false;
        _syncedStamp = stamp;
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        if (_syncedShapeVersion == _shapeVersion && pos == _syncedPosition && rot == _syncedRotation && scale == _syncedScale)
            return false;
        _syncedShapeVersion = _shapeVersion;
        _syncedPosition = pos;
        _syncedRotation = rot;
        _syncedScale = scale;
        UpdateWorldShape(pos, rot, scale);
        return true;
    }

    /// <summary>World centre of the shape.</summary>
    internal Vector3 WorldCenter { get; private protected set; }

    /// <summary>Recomputes the world-space shape and <see cref="_bounds"/> from the pose.</summary>
    private protected abstract void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale);

    internal abstract Vector3 ClosestPointOnShape(Vector3 p);

    /// <summary>Ray (unit direction) against the world shape; a start inside the shape is no hit.</summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>
    /// True when the shape's outline seen from above, grown by a margin, covers the ground point (x, z).
    /// The navigation grid uses it to mark blocked cells.
    /// </summary>
    internal abstract bool FootprintCovers(float x, float z, float margin);

    private protected static Vector3 WorldPoint(Vector3 local, Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform(local * scale, rotation);
}
