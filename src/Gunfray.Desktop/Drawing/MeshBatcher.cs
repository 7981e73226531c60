using System.Numerics;
using Raylib_cs;
using Gunfray.Engine;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Draws many small opaque meshes as one: their vertices are moved to the world on the CPU, coloured by
/// their mesh colour, and drawn in one call per texture. On a software renderer every draw call costs far
/// more than the few thousand vertices a character is made of. Meshes that stood still since the last
/// frame go to batches of their own, which are drawn again from the buffers already filled while nothing
/// in them changes: the scenery of a map is moved and uploaded once, not every frame.
/// </summary>
public sealed unsafe class MeshBatcher : IDisposable
{
    sealed class Batch
    {
        public Vector3[] Pos = new Vector3[4096];
        public Vector3[] Nor = new Vector3[4096];
        public Vector2[] Uv = new Vector2[4096];
        public Color[] Col = new Color[4096];
        public int Count;
        // Two sets of buffers used in turn, so filling this frame's never waits on the last frame's drawing.
        public readonly Mesh[] Meshes = new Mesh[2];
        public readonly int[] Capacities = new int[2];
        public Texture2D Texture;
        public bool PlainTops;
        public bool Settled;
        public readonly List<(GpuMesh Mesh, Matrix4x4 Model, Color Tint)> Items = new();
        public long LastHash;
        public int LastItems = -1;
        public int ValidTurn = -1;
        public int ValidVertices;
        public int LeftOut = -1;
        public int LastUsed;
        public int FirstAdded;

        /// <summary>Forgets everything but the arrays (its meshes already unloaded).</summary>
        public Batch Reset()
        {
            Count = 0;
            Items.Clear();
            Array.Clear(Meshes);
            Array.Clear(Capacities);
            Texture = default;
            LastHash = 0;
            LastItems = -1;
            ValidTurn = -1;
            ValidVertices = 0;
            LeftOut = -1;
            LastUsed = 0;
            FirstAdded = 0;
            return this;
        }

        public void Ensure(int extra)
        {
            if (Count + extra <= Pos.Length) return;
            int n = Math.Max(Pos.Length * 2, Count + extra);
            Array.Resize(ref Pos, n);
            Array.Resize(ref Nor, n);
            Array.Resize(ref Uv, n);
            Array.Resize(ref Col, n);
        }
    }

    /// <summary>A batch nothing was added to for this many frames is released, buffers and all.</summary>
    public const int IdleFrames = 300;

    readonly Dictionary<(uint Texture, bool PlainTops, bool Settled), Batch> _batches = new();
    readonly List<(uint, bool, bool)> _idle = new();
    // Released batches keep their arrays for the next texture that comes: a bot walking in and out of
    // sight would otherwise cost a fresh set of arrays each time.
    readonly Stack<Batch> _spare = new();
    const int MaxSpare = 8;
    readonly List<Batch> _order = new();
    const int FlushVertices = 3000;
    int _added;
    int _turn;
    int _frame;

    /// <summary>Batches held, drawn this frame or kept for a while in case their texture comes back.</summary>
    public int BatchCount => _batches.Count;

    /// <summary>Vertices moved and uploaded in the last frame (batches drawn again from their buffers count nothing).</summary>
    public int LastVerticesBuilt { get; private set; }

    /// <summary>Vertices sent to the rasteriser in the last frame.</summary>
    public int LastVerticesDrawn { get; private set; }

    public void Begin()
    {
        _turn ^= 1;
        // Each skin's texture makes a batch of its own: without this a window that plays match after
        // match would keep every skin ever drawn.
        if (++_frame % 60 == 0) ReleaseIdle();
        _added = 0;
        foreach (var b in _batches.Values)
        {
            b.Count = 0;
            b.Items.Clear();
        }
    }

    /// <summary>Adds a mesh at its model matrix (game space), tinted as the lit shader would tint it.</summary>
    public void Add(GpuMesh mesh, in Matrix4x4 gameModel, Color tint, Texture2D texture, bool plainTops, bool settled = false)
    {
        var key = (texture.Id, plainTops, settled);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = _spare.Count > 0 ? _spare.Pop() : new Batch();
            b.Texture = texture;
            b.PlainTops = plainTops;
            b.Settled = settled;
            _batches[key] = b;
        }
        if (b.LastUsed != _frame || b.Items.Count == 0) b.FirstAdded = _added;
        _added++;
        b.LastUsed = _frame;
        b.Items.Add((mesh, gameModel, tint));
    }

    void ReleaseIdle()
    {
        _idle.Clear();
        foreach (var (key, b) in _batches)
            if (_frame - b.LastUsed > IdleFrames) _idle.Add(key);
        foreach (var key in _idle)
        {
            var b = _batches[key];
            Unload(b);
            _batches.Remove(key);
            if (_spare.Count < MaxSpare) _spare.Push(b.Reset());
        }
    }

    static void Unload(Batch b)
    {
        for (int i = 0; i < 2; i++)
            if (b.Capacities[i] > 0) Raylib.UnloadMesh(b.Meshes[i]);
    }

    static long HashOf(Batch b)
    {
        long h = b.Items.Count;
        foreach (var (mesh, model, tint) in b.Items)
            h += (long)HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh), model, tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24) * 2654435761L;
        return h;
    }

    static void Build(Batch b, Vector3? eye, int leftOut)
    {
        foreach (var (mesh, model, tint) in b.Items) Transform(b, mesh, model, tint, eye, leftOut);
    }

    /// <summary>
    /// The facing (bit 2 × axis, plus 1 when it points down that axis) of a triangle square to an axis of
    /// Raylib's space, from its corners; 0 for one that is not.
    /// </summary>
    internal static int Facing(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var face = Vector3.Cross(p1 - p0, p2 - p0);
        float square = face.Length() * Frustum.Square;
        if (face.X >= square) return 1;
        if (face.X <= -square) return 2;
        if (face.Y >= square) return 4;
        if (face.Y <= -square) return 8;
        if (face.Z >= square) return 16;
        if (face.Z <= -square) return 32;
        return 0;
    }

    // A triangle is left out only when it faces away by more than this (the cosine of its angle to the
    // view ray), far beyond rounding: the rasteriser would cull it too, so the picture is the same.
    const float BackFacing = 0.01f;

    static void Transform(Batch b, GpuMesh mesh, in Matrix4x4 gameModel, Color tint, Vector3? eye, int leftOut)
    {
        int n = mesh.Positions.Length;
        b.Ensure(n);
        var m = Matrix4x4.Transpose(Mirror.ToRaylib(gameModel)); // back to row-vector form, in Raylib's space
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        float tr = tint.R / 255f, tg = tint.G / 255f, tb = tint.B / 255f;
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var uvs = mesh.Uvs;
        int o = b.Count;
        bool cull = eye.HasValue && n % 3 == 0;
        var e = eye.GetValueOrDefault();
        for (int t = 0; t < n; t += 3)
        {
            var p0 = Vector3.Transform(pos[t], m);
            var p1 = Vector3.Transform(pos[t + 1 < n ? t + 1 : t], m);
            var p2 = Vector3.Transform(pos[t + 2 < n ? t + 2 : t], m);
            if (cull)
            {
                // Moving meshes are built anew each frame from one eye: the faces it sees the back of are
                // not sent to the rasteriser at all, which halves its vertex and set-up work on them.
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                var ray = p0 - e;
                float d = Vector3.Dot(face, ray);
                if (d > 0f && d * d > BackFacing * BackFacing * face.LengthSquared() * ray.LengthSquared()) continue;
            }
            // Still scenery is drawn from one build for many frames: the faces no eye of this view can see the
            // front of (the undersides, when it looks down) are left out of it.
            else if (leftOut != 0 && (Facing(p0, p1, p2) & leftOut) != 0) continue;
            int count = Math.Min(3, n - t);
            for (int j = 0; j < count; j++)
            {
                int i = t + j;
                b.Pos[o] = j == 0 ? p0 : j == 1 ? p1 : p2;
                var nv = Vector3.TransformNormal(nor[i], normalMatrix);
                float len = nv.Length();
                b.Nor[o] = len > 1e-8f ? nv / len : Vector3.UnitY;
                var c = col[i];
                float k = c.A / 255f;
                // The shader's tint, done here: rgb × mix(1, tint, k); alpha keeps k for the texture.
                b.Col[o] = new Color(
                    (byte)(c.R * (1f + (tr - 1f) * k)), (byte)(c.G * (1f + (tg - 1f) * k)), (byte)(c.B * (1f + (tb - 1f) * k)), c.A);
                b.Uv[o] = uvs[i];
                o++;
            }
        }
        b.Count = o;
    }

    /// <summary>
    /// Draws every batch with the material (white colour, identity model). With the eye (Raylib's space,
    /// perspective views only) the moving batches leave out the faces turned away from it.
    /// </summary>
    public void Draw(ref Material material, LitShader shader, Vector3? eye = null, int facingsOutOfSight = 0)
    {
        int built = 0, drawn = 0;
        // Batches go in the order their first meshes came: the caller adds near things first, so the
        // depth test spares the rasteriser most hidden pixels across batches too, not just within one.
        _order.Clear();
        foreach (var b in _batches.Values)
            if (b.Items.Count > 0) _order.Add(b);
        _order.Sort(static (x, y) => x.FirstAdded.CompareTo(y.FirstAdded));
        foreach (var b in _order)
        {
            Mesh mesh;
            long hash = b.Settled ? HashOf(b) : 0;
            int leftOut = b.Settled ? facingsOutOfSight : 0;
            if (b.Settled && b.ValidTurn >= 0 && hash == b.LastHash && b.Items.Count == b.LastItems && b.LeftOut == leftOut)
                mesh = b.Meshes[b.ValidTurn];
            else
            {
                Build(b, b.Settled ? null : eye, leftOut);
                b.LeftOut = leftOut;
                mesh = Upload(b, _turn);
                b.ValidTurn = _turn;
                b.ValidVertices = b.Count;
                b.LastHash = hash;
                b.LastItems = b.Items.Count;
                built += b.Count;
            }
            mesh.VertexCount = b.ValidVertices;
            drawn += b.ValidVertices;
            mesh.TriangleCount = b.ValidVertices / 3;
            material.Shader = shader.For(b.PlainTops);
            material.Maps[0].Texture = b.Texture;
            material.Maps[0].Color = Color.White;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            // A big batch (a map's scenery) goes to the rasteriser's threads at once, while the rest is sent.
            if (b.ValidVertices >= FlushVertices) GlNative.Flush();
        }
        material.Shader = shader.For(false);
        LastVerticesBuilt = built;
        LastVerticesDrawn = drawn;
    }

    static Mesh Upload(Batch b, int turn)
    {
        if (b.Capacities[turn] < b.Count)
        {
            if (b.Capacities[turn] > 0) Raylib.UnloadMesh(b.Meshes[turn]);
            int cap = Math.Max(4096, b.Pos.Length);
            var fresh = new Mesh(cap, cap / 3);
            fresh.AllocVertices();
            fresh.AllocNormals();
            fresh.AllocTexCoords();
            fresh.AllocColors();
            Raylib.UploadMesh(ref fresh, true);
            b.Meshes[turn] = fresh;
            b.Capacities[turn] = cap;
        }
        var mesh = b.Meshes[turn];
        fixed (Vector3* p = b.Pos) Raylib.UpdateMeshBuffer(mesh, 0, p, b.Count * sizeof(Vector3), 0);
        fixed (Vector2* t = b.Uv) Raylib.UpdateMeshBuffer(mesh, 1, t, b.Count * sizeof(Vector2), 0);
        fixed (Vector3* n = b.Nor) Raylib.UpdateMeshBuffer(mesh, 2, n, b.Count * sizeof(Vector3), 0);
        fixed (Color* c = b.Col) Raylib.UpdateMeshBuffer(mesh, 3, c, b.Count * sizeof(Color), 0);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values) Unload(b);
        _batches.Clear();
    }
}
