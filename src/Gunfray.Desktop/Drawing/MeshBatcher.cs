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
    /// <summary>
    /// Vertices moved to the world on the CPU for one run, until they are uploaded: one set for the
    /// batcher, not one a batch, as a batch drawn again is drawn from its buffers.
    /// </summary>
    sealed class Scratch
    {
        // Room from the start for the most a batch of a busy match holds, so none grows in the middle of one.
        const int Room = 32768;
        public Vector3[] Pos = new Vector3[Room];
        public Vector3[] Nor = new Vector3[Room];
        public Vector2[] Uv = new Vector2[Room];
        public Color[] Col = new Color[Room];

        public void Ensure(int needed)
        {
            if (needed <= Pos.Length) return;
            int n = Math.Max(Pos.Length * 2, needed);
            Array.Resize(ref Pos, n);
            Array.Resize(ref Nor, n);
            Array.Resize(ref Uv, n);
            Array.Resize(ref Col, n);
        }
    }

    /// <summary>Vertices to draw in one call: the count built into the scratch arrays and the two sets of buffers they go to.</summary>
    sealed class Run
    {
        public int Count;
        public Scratch Into = null!;
        // Two sets of buffers used in turn, so filling this frame's never waits on the last frame's drawing.
        public readonly Mesh[] Meshes = new Mesh[2];
        public readonly int[] Capacities = new int[2];
        public int ValidVertices;

        public void Ensure(int extra) => Into.Ensure(Count + extra);

        public void Unload()
        {
            for (int i = 0; i < 2; i++)
                if (Capacities[i] > 0) Raylib.UnloadMesh(Meshes[i]);
            Array.Clear(Meshes);
            Array.Clear(Capacities);
        }
    }

    sealed class Batch
    {
        // The triangles no pixel of the view minifies the texture on by enough to take a smaller level of
        // it, and the rest: the first are drawn from the full-size level alone when that still holds.
        public readonly Run Magnified = new(), Rest = new();
        // The most texels a metre the magnified triangles square to each axis hold, and the pixel spans
        // they were sorted by.
        public readonly float[] Density = new float[3];
        public readonly float[] SortedBy = new float[3];
        public Texture2D Texture;
        public bool PlainTops;
        public bool Settled;
        public readonly List<(GpuMesh Mesh, Matrix4x4 Model, Color Tint)> Items = new(48);
        public long LastHash;
        public int LastItems = -1;
        public int ValidTurn = -1;
        public int LeftOut = -1;
        public int LastUsed;
        public int FirstAdded;

        public int ValidVertices => Magnified.ValidVertices + Rest.ValidVertices;

        /// <summary>Forgets everything but the arrays (its meshes already unloaded).</summary>
        public Batch Reset()
        {
            Magnified.Count = Rest.Count = 0;
            Magnified.ValidVertices = Rest.ValidVertices = 0;
            Items.Clear();
            Texture = default;
            LastHash = 0;
            LastItems = -1;
            ValidTurn = -1;
            LeftOut = -1;
            LastUsed = 0;
            FirstAdded = 0;
            return this;
        }
    }

    /// <summary>A batch nothing was added to for this many frames is released, buffers and all.</summary>
    public const int IdleFrames = 300;

    readonly Dictionary<(uint Texture, bool PlainTops, bool Settled), Batch> _batches = new(MaxSpare);
    readonly List<(uint, bool, bool)> _idle = new(MaxSpare);
    // Released batches wait for the next texture that comes, and a few wait from the start: a skin that
    // first comes into sight in the middle of a match makes no garbage. They and the scratch arrays are
    // shared by every batcher (the window's and each live picture's): all drawing is on the one thread.
    static readonly Stack<Batch> Spare = MakeSpare();
    const int MaxSpare = 160, FirstSpare = 128;
    static readonly Scratch MagnifiedScratch = new(), RestScratch = new();

    static Stack<Batch> MakeSpare()
    {
        var spare = new Stack<Batch>(MaxSpare);
        for (int i = 0; i < FirstSpare; i++) spare.Push(new Batch());
        return spare;
    }
    readonly List<Batch> _order = new(MaxSpare);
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
            b.Magnified.Count = b.Rest.Count = 0;
            b.Items.Clear();
        }
    }

    /// <summary>Adds a mesh at its model matrix (game space), tinted as the lit shader would tint it.</summary>
    public void Add(GpuMesh mesh, in Matrix4x4 gameModel, Color tint, Texture2D texture, bool plainTops, bool settled = false)
    {
        var key = (texture.Id, plainTops, settled);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = Spare.Count > 0 ? Spare.Pop() : new Batch();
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
            if (Spare.Count < MaxSpare) Spare.Push(b.Reset());
        }
    }

    static void Unload(Batch b)
    {
        b.Magnified.Unload();
        b.Rest.Unload();
    }

    static long HashOf(Batch b)
    {
        long h = b.Items.Count;
        foreach (var (mesh, model, tint) in b.Items)
            h += (long)HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh), model, tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24) * 2654435761L;
        return h;
    }

    static void Build(Batch b, Vector3? eye, int leftOut, ReadOnlySpan<float> pixelSpans)
    {
        Array.Clear(b.Density);
        if (pixelSpans.Length >= 3) pixelSpans[..3].CopyTo(b.SortedBy);
        else b.SortedBy.AsSpan().Fill(float.PositiveInfinity);
        // Only a texture with smaller levels has any to leave out.
        float texels = b.Texture.Mipmaps > 1 && pixelSpans.Length >= 3 ? Math.Max(b.Texture.Width, b.Texture.Height) : 0f;
        foreach (var (mesh, model, tint) in b.Items) Transform(b, mesh, model, tint, eye, leftOut, texels, pixelSpans);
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

    /// <summary>The most a triangle's texture coordinates change over a metre along it, any way (its largest singular value).</summary>
    internal static float UvPerMetre(Vector3 p0, Vector3 p1, Vector3 p2, Vector2 t0, Vector2 t1, Vector2 t2)
    {
        Vector3 e1 = p1 - p0, e2 = p2 - p0;
        Vector2 d1 = t1 - t0, d2 = t2 - t0;
        float g11 = Vector3.Dot(e1, e1), g12 = Vector3.Dot(e1, e2), g22 = Vector3.Dot(e2, e2);
        float h11 = Vector2.Dot(d1, d1), h12 = Vector2.Dot(d1, d2), h22 = Vector2.Dot(d2, d2);
        float area = g11 * g22 - g12 * g12;
        if (!(area > 1e-10f * g11 * g22)) return float.PositiveInfinity;
        // The largest root of det(H - lG) = 0: how much a step E a on the triangle stretches to D a on the texture.
        float mid = h11 * g22 + h22 * g11 - 2f * h12 * g12;
        float disc = mid * mid - 4f * area * (h11 * h22 - h12 * h12);
        return MathF.Sqrt((mid + MathF.Sqrt(MathF.Max(disc, 0f))) / (2f * area));
    }

    // Texels a pixel may span before a texture's smaller level is taken: the nearest level is the full-size
    // one up to a level of detail of 1/2 (1.41 texels), lowered a little for rounding.
    const float LevelZeroLimit = 1.38f;
    // Triangles join the magnified run only with room to spare, so the view can move a while before the run
    // has to be drawn with the smaller levels after all.
    const float MagnifiedRoom = 1.2f;

    static int Axis(int facing) => facing <= 2 ? 0 : facing <= 8 ? 1 : 2;

    static void Transform(Batch b, GpuMesh mesh, in Matrix4x4 gameModel, Color tint, Vector3? eye, int leftOut, float texels, ReadOnlySpan<float> pixelSpans)
    {
        int n = mesh.Positions.Length;
        b.Rest.Ensure(n);
        if (texels > 0f) b.Magnified.Ensure(n);
        var m = Matrix4x4.Transpose(Mirror.ToRaylib(gameModel)); // back to row-vector form, in Raylib's space
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        float tr = tint.R / 255f, tg = tint.G / 255f, tb = tint.B / 255f;
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var uvs = mesh.Uvs;
        bool cull = eye.HasValue && n % 3 == 0;
        var e = eye.GetValueOrDefault();
        for (int t = 0; t < n; t += 3)
        {
            int i1 = t + 1 < n ? t + 1 : t, i2 = t + 2 < n ? t + 2 : t;
            var p0 = Vector3.Transform(pos[t], m);
            var p1 = Vector3.Transform(pos[i1], m);
            var p2 = Vector3.Transform(pos[i2], m);
            if (cull)
            {
                // Moving meshes are built anew each frame from one eye: the faces it sees the back of are
                // not sent to the rasteriser at all, which halves its vertex and set-up work on them.
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                var ray = p0 - e;
                float d = Vector3.Dot(face, ray);
                if (d > 0f && d * d > BackFacing * BackFacing * face.LengthSquared() * ray.LengthSquared()) continue;
            }
            int facing = leftOut != 0 || texels > 0f ? Facing(p0, p1, p2) : 0;
            // Still scenery is drawn from one build for many frames: the faces no eye of this view can see the
            // front of (the undersides, when it looks down) are left out of it.
            if (!cull && (facing & leftOut) != 0) continue;
            var run = b.Rest;
            if (facing != 0 && texels > 0f)
            {
                int axis = Axis(facing);
                float density = texels * UvPerMetre(p0, p1, p2, uvs[t], uvs[i1], uvs[i2]);
                if (density * pixelSpans[axis] <= MagnifiedRoom)
                {
                    run = b.Magnified;
                    b.Density[axis] = MathF.Max(b.Density[axis], density);
                }
            }
            int count = Math.Min(3, n - t);
            int o = run.Count;
            for (int j = 0; j < count; j++)
            {
                int i = t + j;
                run.Into.Pos[o] = j == 0 ? p0 : j == 1 ? p1 : p2;
                var nv = Vector3.TransformNormal(nor[i], normalMatrix);
                float len = nv.Length();
                run.Into.Nor[o] = len > 1e-8f ? nv / len : Vector3.UnitY;
                var c = col[i];
                float k = c.A / 255f;
                // The shader's tint, done here: rgb × mix(1, tint, k); alpha keeps k for the texture.
                run.Into.Col[o] = new Color(
                    (byte)(c.R * (1f + (tr - 1f) * k)), (byte)(c.G * (1f + (tg - 1f) * k)), (byte)(c.B * (1f + (tb - 1f) * k)), c.A);
                run.Into.Uv[o] = uvs[i];
                o++;
            }
            run.Count = o;
        }
    }

    /// <summary>
    /// Whether the view has come so much closer since the batch was sorted into runs that more of it would
    /// now be magnified: a view that starts far off (a match's first frames) would otherwise leave its
    /// still batches all with the smaller levels for as long as nothing in them moves.
    /// </summary>
    static bool Closer(Batch b, ReadOnlySpan<float> pixelSpans)
    {
        if (pixelSpans.Length < 3 || b.Texture.Mipmaps <= 1) return false;
        for (int axis = 0; axis < 3; axis++)
            if (pixelSpans[axis] * 1.25f < b.SortedBy[axis]) return true;
        return false;
    }

    /// <summary>Whether the magnified run may still be drawn from the texture's full-size level alone from this view.</summary>
    static bool LevelZeroHolds(Batch b, ReadOnlySpan<float> pixelSpans)
    {
        if (pixelSpans.Length < 3 || !GlNative.HasSamplers) return false;
        float texels = 0f;
        for (int axis = 0; axis < 3; axis++)
            if (b.Density[axis] > 0f) texels = MathF.Max(texels, b.Density[axis] * pixelSpans[axis]);
        return texels <= LevelZeroLimit;
    }

    /// <summary>
    /// Draws every batch with the material (white colour, identity model). With the eye (Raylib's space,
    /// perspective views only) the moving batches leave out the faces turned away from it. With the view's
    /// pixel spans (<see cref="Frustum.MeasurePixelSpans"/>), the triangles on which no pixel minifies the
    /// texture enough for a smaller level are drawn from the full-size level alone: the picture is the
    /// same, and the rasteriser works out no level of detail for their pixels.
    /// </summary>
    public void Draw(ref Material material, LitShader shader, Vector3? eye = null, int facingsOutOfSight = 0, ReadOnlySpan<float> pixelSpans = default)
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
            long hash = b.Settled ? HashOf(b) : 0;
            int leftOut = b.Settled ? facingsOutOfSight : 0;
            if (!(b.Settled && b.ValidTurn >= 0 && hash == b.LastHash && b.Items.Count == b.LastItems && b.LeftOut == leftOut && !Closer(b, pixelSpans)))
            {
                b.Magnified.Into = MagnifiedScratch;
                b.Rest.Into = RestScratch;
                Build(b, b.Settled ? null : eye, leftOut, pixelSpans);
                b.LeftOut = leftOut;
                Upload(b.Magnified, _turn);
                Upload(b.Rest, _turn);
                b.ValidTurn = _turn;
                b.LastHash = hash;
                b.LastItems = b.Items.Count;
                built += b.ValidVertices;
            }
            drawn += b.ValidVertices;
            material.Shader = shader.For(b.PlainTops);
            material.Maps[0].Texture = b.Texture;
            material.Maps[0].Color = Color.White;
            DrawRun(b.Magnified, b.ValidTurn, ref material, LevelZeroHolds(b, pixelSpans));
            DrawRun(b.Rest, b.ValidTurn, ref material, false);
            // A big batch (a map's scenery) goes to the rasteriser's threads at once, while the rest is sent.
            if (b.ValidVertices >= FlushVertices) GlNative.Flush();
        }
        material.Shader = shader.For(false);
        LastVerticesBuilt = built;
        LastVerticesDrawn = drawn;
    }

    static void DrawRun(Run run, int turn, ref Material material, bool levelZero)
    {
        if (run.ValidVertices == 0) return;
        var mesh = run.Meshes[turn];
        mesh.VertexCount = run.ValidVertices;
        mesh.TriangleCount = run.ValidVertices / 3;
        if (levelZero) GlNative.SampleLevelZero(true);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        if (levelZero) GlNative.SampleLevelZero(false);
    }

    static void Upload(Run run, int turn)
    {
        run.ValidVertices = run.Count;
        if (run.Count == 0) return;
        if (run.Capacities[turn] < run.Count)
        {
            if (run.Capacities[turn] > 0) Raylib.UnloadMesh(run.Meshes[turn]);
            int cap = Math.Max(1024, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)run.Count));
            var fresh = new Mesh(cap, cap / 3);
            fresh.AllocVertices();
            fresh.AllocNormals();
            fresh.AllocTexCoords();
            fresh.AllocColors();
            Raylib.UploadMesh(ref fresh, true);
            run.Meshes[turn] = fresh;
            run.Capacities[turn] = cap;
        }
        var mesh = run.Meshes[turn];
        fixed (Vector3* p = run.Into.Pos) Raylib.UpdateMeshBuffer(mesh, 0, p, run.Count * sizeof(Vector3), 0);
        fixed (Vector2* t = run.Into.Uv) Raylib.UpdateMeshBuffer(mesh, 1, t, run.Count * sizeof(Vector2), 0);
        fixed (Vector3* n = run.Into.Nor) Raylib.UpdateMeshBuffer(mesh, 2, n, run.Count * sizeof(Vector3), 0);
        fixed (Color* c = run.Into.Col) Raylib.UpdateMeshBuffer(mesh, 3, c, run.Count * sizeof(Color), 0);
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values)
        {
            Unload(b);
            if (Spare.Count < MaxSpare) Spare.Push(b.Reset());
        }
        _batches.Clear();
    }
}
