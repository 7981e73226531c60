using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Draws scene objects: opaque meshes, then shadows (a soft blob under each character, the scenery cast
/// along the sunlight), then faded meshes back to front, then lines
/// and particle billboards. The walk carries each parent's world matrix and the pose of the nearest
/// animator, so a character's parts move with its run, recoil, swing and fall.
/// </summary>
public sealed unsafe class SceneRenderer
{
    readonly DrawResources _r;
    readonly ParticleRenderer _particles;
    // One batcher per target drawn into (the screen, each live preview), so each keeps its still batches.
    readonly Dictionary<string, (MeshBatcher Batcher, int LastUsed)> _batchers = new();
    readonly List<string> _idleTargets = new(64);
    int _draws;
    MeshBatcher _batcher = null!;
    readonly ShadowCaster _caster = new();
    readonly Frustum _frustum = new();
    int _culled;
    /// <summary>What the last frames learnt of a mesh view: where it stood and the mesh and scale its part, shape and size give.</summary>
    sealed class Seen
    {
        public Matrix4x4 Model;
        public bool Placed;
        public int Frame;
        public GpuMesh? Mesh;
        public int MeshGeneration;
        public MeshShape Shape;
        public string? PartId;
        public Vector3 Size;
        public Vector3 PartScale;
    }

    // One lookup a mesh a frame: resolving a part by name, its fill scale and a primitive by size each
    // frame was most of the time spent collecting a busy scene.
    readonly Dictionary<MeshView, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    // Room for a sweep after a fight: a list that grows in the middle of a match makes garbage.
    readonly List<MeshView> _stale = new(1024);
    readonly Stack<Seen> _spareSeen = new();
    int _frameNo;
    Vector3 _sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    readonly List<MeshItem> _opaque = new();
    readonly List<MeshItem> _faded = new();
    readonly List<Shadow> _shadows = new();
    readonly List<(LineView Line, Matrix4x4 World)> _lines = new();
    readonly List<(ParticleEffect Effect, Matrix4x4 World)> _effects = new();
    double _time;

    public SceneRenderer(DrawResources resources)
    {
        _r = resources;
        _particles = new ParticleRenderer(resources);
    }

    /// <summary>When set, counts the fragments of each pass drawn (the match benchmark's last frames).</summary>
    public FragmentCounter? Fragments { get; set; }

    /// <summary>Meshes in the last frame's scene, drawn or out of sight (for the benchmark and the overlay).</summary>
    public int LastMeshCount { get; private set; }

    /// <summary>Meshes of the last frame skipped because they lay wholly out of sight.</summary>
    public int LastMeshesCulled { get; private set; }

    public Camera3D RaylibCamera { get; private set; }

    /// <summary>Off, the shadows out of sight are sent to the rasteriser too.</summary>
    public bool SkipShadowsOutOfSight { get; set; } = ShortcutsByDefault;

    /// <summary>Off, every frame is drawn with the fog, even when nothing in sight lies far enough for it to show.</summary>
    public bool LeaveOutFog { get; set; } = ShortcutsByDefault;

    /// <summary>Off, the still scenery's batches keep the faces the view can only see from behind (<see cref="Frustum.FacingsOutOfSight"/>).</summary>
    public bool LeaveOutFacingsOutOfSight { get; set; } = ShortcutsByDefault;

    /// <summary>
    /// Off, every textured triangle is drawn with the texture's smaller levels to choose from, even where
    /// no pixel of the view would take one (<see cref="MeshBatcher.Draw"/>).
    /// </summary>
    public bool SampleLevelZeroWhereMagnified { get; set; } = ShortcutsByDefault;

    readonly float[] _pixelSpans = new float[3];

    /// <summary>
    /// Whether the drawing shortcuts (the scene's and the interface's) are on unless told otherwise:
    /// GUNFRAY_DRAW_EVERY_LAYER=1 turns them off, to check they change no pixel.
    /// </summary>
    public static bool ShortcutsByDefault => Environment.GetEnvironmentVariable("GUNFRAY_DRAW_EVERY_LAYER") != "1";

    /// <summary>Milliseconds spent so far in each stage (the benchmark prints them with GUNFRAY_BENCH_SPLIT=1).</summary>
    /// <summary>Where the drawing time goes; the benchmark reads it (a fresh one per measurement).</summary>
    public FrameSplit Split { get; set; } = new();

    readonly record struct MeshItem(GpuMesh Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, bool Outline, Color OutlineColor, float Distance,
        bool PlainTops = false, bool Ground = false, bool Settled = false);

    readonly record struct Shadow(Vector3 Centre, Vector2 HalfSize, bool Round, float Strength);

    [ThreadStatic] static List<Camera>? _cameras;
    [ThreadStatic] static List<SceneLighting>? _lights;

    /// <summary>
    /// The camera to draw a scene list from (the highest-depth active camera, or a default view) and the
    /// first active lighting, found in one walk of the scenes.
    /// </summary>
    public static (View View, SceneLighting? Lighting) FindViewAndLighting(IReadOnlyList<Scene> scenes)
    {
        Camera? best = null;
        SceneLighting? lighting = null;
        var cameras = _cameras ??= new List<Camera>();
        var lights = _lights ??= new List<SceneLighting>();
        for (int i = 0; i < scenes.Count; i++)
        {
            cameras.Clear();
            lights.Clear();
            SceneQuery.Shared.Collect(scenes[i], cameras, lights);
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && c.GetComponent<RenderTarget>() is not { Enabled: true } && (best == null || c.Depth > best.Depth)) best = c;
            if (lighting == null)
                foreach (var l in lights)
                    if (l.IsActiveAndEnabled)
                    {
                        lighting = l;
                        break;
                    }
        }
        cameras.Clear();
        lights.Clear();
        var view = best != null ? View.FromCamera(best) : View.LookingAt(new Vector3(0, 16, -14), Vector3.Zero, 50f, new Rgba(0.55f, 0.75f, 0.95f));
        return (view, lighting);
    }

    public static SceneLighting? FindLighting(IReadOnlyList<Scene> scenes) => FindViewAndLighting(scenes).Lighting;

    /// <summary>Draws the objects under the roots from the view, into the current target of the given size.</summary>
    /// <remarks>
    /// With <paramref name="at"/> (the lower-left corner in the target's own pixels, rows counted from its
    /// bottom) only that width × height rectangle of the target is cleared and drawn: several pictures share
    /// one target that way.
    /// </remarks>
    public void Draw(IReadOnlyList<SceneObject> roots, View view, SceneLighting? lighting, double time, int width, int height, string target = "screen",
        (int X, int Y)? at = null)
    {
        Collect(roots, view, lighting, time, width, height);
        if (at is not { } corner)
        {
            DrawCollected(target);
            return;
        }
        Use(target);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(corner.X, corner.Y, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(corner.X, corner.Y, width, height);
        Render(view, lighting, width, height, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    View _view;
    SceneLighting? _lighting;
    int _width, _height;

    /// <summary>
    /// Finds what a view of the roots shows, without drawing anything, for <see cref="DrawCollected"/> to
    /// draw: the window's frame is collected while the rasteriser still works on the frame before.
    /// </summary>
    public void Collect(IReadOnlyList<SceneObject> roots, View view, SceneLighting? lighting, double time, int width, int height)
    {
        _time = time;
        long sw = System.Diagnostics.Stopwatch.GetTimestamp();
        _sun = lighting?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        _frustum.Set(view, height > 0 ? (float)width / height : 0f);
        (_view, _lighting, _width, _height) = (view, lighting, width, height);
        Collect(roots, view);
        Split.Collect += System.Diagnostics.Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
    }

    /// <summary>Draws what the last <see cref="Collect(IReadOnlyList{SceneObject}, View, SceneLighting?, double, int, int)"/> found into the whole current target.</summary>
    public void DrawCollected(string target = "screen")
    {
        Use(target);
        Render(_view, _lighting, _width, _height, false);
    }

    /// <summary>
    /// Raylib sets its projections from the whole target's size; drawing into a part of it needs them
    /// from the part's size instead, with the same formulas.
    /// </summary>
    static void Project(int width, int height, Camera3D? cam)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (cam is not { } c) Rlgl.Ortho(0, width, height, 0, 0, 1);
        else
        {
            double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
            float aspect = (float)width / height;
            double top = c.Projection == CameraProjection.Perspective ? near * Math.Tan(c.FovY * 0.5 * (Math.PI / 180.0)) : c.FovY / 2.0;
            double right = top * aspect;
            if (c.Projection == CameraProjection.Perspective) Rlgl.Frustum(-right, right, -top, top, near, far);
            else Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Draws loose parts (icons): each part id at its model matrix, lit, with an outline if asked.</summary>
    public void DrawParts(IReadOnlyList<(string PartId, Matrix4x4 Model, bool Outline)> parts, View view, SceneLighting? lighting, int width, int height)
    {
        Use("#parts");
        Collect([], view);
        // Loose parts are not tracked as collected meshes: keep the fog.
        (_lowest, _farthest) = (float.NegativeInfinity, float.PositiveInfinity);
        foreach (var (id, model, outline) in parts)
            _opaque.Add(new MeshItem(_r.Part(id), model, Color.White, _r.White, outline, new Color(25, 25, 35, 255), 0f));
        Render(view, lighting, width, height, false);
    }

    void Render(View view, SceneLighting? lighting, int width, int height, bool part)
    {
        var sunDir = lighting?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var fog = lighting?.FogColor ?? new Rgba(0.7f, 0.82f, 0.95f);
        GlNative.ClearAll(GpuMesh.ColorOf(view.Background));
        // Looking down on an arena the ground fills the frame: no sky to paint.
        float topRayPitch = MathF.Asin(Math.Clamp(-view.Forward.Y, -1f, 1f)) * 180f / MathF.PI - view.FieldOfView / 2f;
        if (view.Sky && (view.Orthographic || topRayPitch < 8f))
        {
            var top = GpuMesh.ColorOf(view.Background);
            var bottom = GpuMesh.ColorOf(Rgba.Lerp(view.Background, fog, 0.85f));
            if (part)
            {
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Project(width, height, null);
            }
            Fragments?.Begin(FragmentCounter.Sky);
            Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
            Fragments?.End();
            if (part)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
            }
        }

        var cam = new Camera3D
        {
            Position = Mirror.Point(view.Position),
            Target = Mirror.Point(view.Position + view.Forward),
            Up = Mirror.Point(view.Up),
            FovY = view.Orthographic ? view.OrthoHeight : view.FieldOfView,
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        RaylibCamera = cam;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        float fogStart = lighting?.FogStart ?? 40f;
        _r.Shader.SetLight(Mirror.Point(sunDir), lighting?.SunColor ?? new Rgba(1f, 0.96f, 0.88f),
            lighting?.Ambient ?? new Rgba(0.45f, 0.5f, 0.6f), fog, fogStart, lighting?.FogEnd ?? 140f, cam.Position);
        _r.Shader.Fog = !LeaveOutFog || FogInSight(view, height > 0 ? (float)width / height : 1f, fogStart, _lowest, _farthest);
        _r.Material.Shader = _r.Shader.For(false);

        Raylib.BeginMode3D(cam);
        if (part) Project(width, height, cam);
        Rlgl.EnableBackfaceCulling();
        long sw = System.Diagnostics.Stopwatch.GetTimestamp();
        _batcher.Begin();
        // Near things first and the ground sheets last, so the rasteriser's depth test throws most hidden
        // pixels away before shading them.
        _opaque.Sort(static (a, b) => a.Ground != b.Ground ? a.Ground.CompareTo(b.Ground) : a.Distance.CompareTo(b.Distance));
        foreach (var item in _opaque) _batcher.Add(item.Mesh, item.Model, item.Color, item.Texture, item.PlainTops, item.Settled);
        Split.Batch += System.Diagnostics.Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        // Opaque: blending would only read back each pixel to keep none of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Fragments?.Begin(FragmentCounter.Opaque);
        if (SampleLevelZeroWhereMagnified) Frustum.MeasurePixelSpans(view, height > 0 ? (float)width / height : 0f, height, _lowest, _farthest, _pixelSpans);
        _batcher.Draw(ref _r.Material, _r.Shader, view.Orthographic ? null : cam.Position, LeaveOutFacingsOutOfSight ? _frustum.FacingsOutOfSight : 0,
            SampleLevelZeroWhereMagnified ? _pixelSpans : default);
        Rlgl.EnableColorBlend();
        Split.Upload += System.Diagnostics.Stopwatch.GetElapsedTime(sw).TotalMilliseconds;
        Split.VerticesDrawn += _batcher.LastVerticesDrawn;
        Split.VerticesBuilt += _batcher.LastVerticesBuilt;
        Fragments?.Begin(FragmentCounter.Outlines);
        DrawOutlines();
        DrawShadows(sunDir);
        _faded.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        if (_faded.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Fragments?.Begin(FragmentCounter.Faded);
            foreach (var item in _faded) DrawFaded(item);
            _r.Material.Shader = _r.Shader.For(false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Fragments?.Begin(FragmentCounter.Lines);
        DrawLines(cam);
        long sp = System.Diagnostics.Stopwatch.GetTimestamp();
        Fragments?.Begin(FragmentCounter.Particles);
        _particles.Draw(_effects, view);
        Fragments?.End();
        Split.Particles += System.Diagnostics.Stopwatch.GetElapsedTime(sp).TotalMilliseconds;
        Raylib.EndMode3D();
        LastMeshCount = _opaque.Count + _faded.Count + _culled;
        LastMeshesCulled = _culled;
    }

    // Whole: what is set into a faded wall (a window) shows through it.
    void DrawFaded(in MeshItem item)
    {
        ref var mat = ref _r.Material;
        mat.Shader = _r.Shader.For(item.PlainTops);
        mat.Maps[0].Texture = item.Texture;
        mat.Maps[0].Color = item.Color;
        Raylib.DrawMesh(item.Mesh.Whole, mat, Mirror.ToRaylib(item.Model));
    }

    void DrawOutlines()
    {
        bool any = false;
        foreach (var item in _opaque)
        {
            if (!item.Outline) continue;
            if (!any)
            {
                any = true;
                _r.Shader.SetUnlit(true);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(0); // front faces culled: the inflated back shows as a rim
            }
            var c = item.Mesh.Centre;
            var e = item.Mesh.Extent;
            const float w = 0.035f;
            var s = new Vector3(1f + 2f * w / MathF.Max(e.X, 0.05f), 1f + 2f * w / MathF.Max(e.Y, 0.05f), 1f + 2f * w / MathF.Max(e.Z, 0.05f));
            var m = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(c) * item.Model;
            ref var mat = ref _r.Material;
            mat.Maps[0].Texture = _r.White;
            mat.Maps[0].Color = item.OutlineColor;
            Raylib.DrawMesh(item.Mesh.Mesh, mat, Mirror.ToRaylib(m));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        _r.Shader.SetUnlit(false);
    }

    void DrawShadows(Vector3 sunDir)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var lean = new Vector2(sunDir.X, sunDir.Z) / MathF.Max(-sunDir.Y, 0.3f);
        Fragments?.Begin(FragmentCounter.CharacterShadows);
        DrawShadowSet(true, lean);
        Fragments?.Begin(FragmentCounter.SceneryShadows);
        _caster.Draw(_r.FlatShader, SkipShadowsOutOfSight ? _frustum : null);
        Fragments?.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawShadowSet(bool round, Vector2 lean)
    {
        Rlgl.SetTexture(_r.Blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in _shadows)
        {
            if (s.Round != round) continue;
            var c = s.Centre + new Vector3(lean.X, 0, lean.Y) * (round ? 0.08f : MathF.Min(s.HalfSize.X, s.HalfSize.Y) * 0.25f);
            var h = s.HalfSize;
            byte a = (byte)(Math.Clamp(s.Strength, 0f, 1f) * 255f);
            Rlgl.Color4ub(0, 0, 20, a);
            Vert(c.X - h.X, c.Y, c.Z - h.Y, 0, 0);
            Vert(c.X - h.X, c.Y, c.Z + h.Y, 0, 1);
            Vert(c.X + h.X, c.Y, c.Z + h.Y, 1, 1);
            Vert(c.X + h.X, c.Y, c.Z - h.Y, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vert(float x, float y, float z, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, -z);
    }

    void DrawLines(Camera3D cam)
    {
        if (_lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var eye = new Vector3(cam.Position.X, cam.Position.Y, -cam.Position.Z);
        Rlgl.SetTexture(_r.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (line, world) in _lines)
        {
            int n = line.Points.Count;
            if (n < 2) continue;
            for (int i = 0; i < n - 1; i++)
            {
                var a = line.UseWorldSpace ? line.Points[i] : Vector3.Transform(line.Points[i], world);
                var b = line.UseWorldSpace ? line.Points[i + 1] : Vector3.Transform(line.Points[i + 1], world);
                var dir = b - a;
                if (dir.LengthSquared() < 1e-8f) continue;
                var side = Vector3.Cross(dir, eye - (a + b) / 2f);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side) * (line.Width / 2f);
                var ca = GpuMesh.ColorOf(Rgba.Lerp(line.StartColor, line.EndColor, (float)i / (n - 1)));
                var cb = GpuMesh.ColorOf(Rgba.Lerp(line.StartColor, line.EndColor, (float)(i + 1) / (n - 1)));
                LineVertex(a - side, ca); LineVertex(a + side, ca); LineVertex(b + side, cb);
                LineVertex(a - side, ca); LineVertex(b + side, cb); LineVertex(b - side, cb);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void LineVertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    /// <summary>
    /// Makes ahead what the objects under the roots may draw, shown or not (a vest worn later, the shots and
    /// pickups waiting in their pools): meshes, textures, shadow corners and the renderer's own records,
    /// so that nothing coming into play in the middle of a match makes garbage while frames are drawn.
    /// </summary>
    /// <remarks>
    /// With <paramref name="pooled"/> (copies waiting in their pools) a record is made ahead for each of
    /// their meshes too: many come into play at once in a fight, long before the records of those gone
    /// are taken back.
    /// </remarks>
    public void Prepare(IReadOnlyList<SceneObject> roots, bool pooled = false)
    {
        for (int i = 0; i < roots.Count; i++) PrepareUnder(roots[i]);
        if (pooled)
            while (_spareSeen.Count < _preparing + 128) _spareSeen.Push(new Seen());
        // Room for every record the objects may need, and some for what is made later still.
        _seen.EnsureCapacity(_seen.Count + _preparing + 256);
        _opaque.EnsureCapacity(_preparing + 256);
        _faded.EnsureCapacity(_preparing + 256);
        _shadows.EnsureCapacity(_shadows.Count + 256);
        _lines.EnsureCapacity(_lines.Count + 256);
        _effects.EnsureCapacity(_effects.Count + 256);
        _caster.Reserve(_preparing + 256);
        while (_spareSeen.Count < 128) _spareSeen.Push(new Seen());
        _preparing = 0;
    }

    int _preparing;

    void PrepareUnder(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshView mv) continue;
            var mesh = mv.Shape == MeshShape.Part ? _r.Part(mv.PartId) : _r.Primitive(mv.Shape, mv.Size);
            _r.Hold(mv.TextureId);
            if (mv.CastShadow) _caster.Prepare(mesh);
            _preparing++;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareUnder(children[i].SceneObject);
    }

    void Collect(IReadOnlyList<SceneObject> roots, View view)
    {
        if (++_frameNo % 60 == 0)
        {
            // Forget meshes no longer drawn: destroyed ones soon, so that shots fired keep reusing a few.
            _stale.Clear();
            foreach (var (meshView, seen) in _seen)
                if (meshView.IsDestroyed || _frameNo - seen.Frame > 300) _stale.Add(meshView);

            foreach (var k in _stale)
            {
                _spareSeen.Push(_seen[k]);
                _seen.Remove(k);
            }
        }
        _opaque.Clear();
        _faded.Clear();
        _culled = 0;
        _lowest = float.PositiveInfinity;
        _farthest = 0f;
        _shadows.Clear();
        _caster.Begin();
        _lines.Clear();
        _effects.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            var parent = root.Transform.Parent;
            Visit(root, parent?.LocalToWorld ?? Matrix4x4.Identity, null, view.Position);
        }
    }

    void Visit(SceneObject obj, Matrix4x4 parentWorld, Pose? pose, Vector3 eye)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var t = obj.Transform;
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Animator anim && anim.Enabled)
            {
                pose = Pose.Of(anim, _time);
                world = pose.Value.Body * world;
                var p = world.Translation;
                float scale = MathF.Max(t.LossyScale.X, 0.2f);
                _shadows.Add(new Shadow(new Vector3(p.X, 0.025f, p.Z), new Vector2(0.55f * scale * pose.Value.ShadowSpread, 0.55f * scale), true,
                    0.55f * pose.Value.ShadowStrength));
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshView mv when mv.Enabled: AddMesh(mv, world, pose, eye); break;
                case LineView lv when lv.Enabled: _lines.Add((lv, world)); break;
                case ParticleEffect pe when pe.Enabled && pe.IsPlaying: _effects.Add((pe, world)); break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world, pose, eye);
    }

    void AddMesh(MeshView mv, Matrix4x4 world, Pose? pose, Vector3 eye)
    {
        if (!_seen.TryGetValue(mv, out var seen))
        {
            seen = _spareSeen.Count > 0 ? _spareSeen.Pop() : new Seen();
            seen.Mesh = null;
            seen.Placed = false;
            seen.PartId = null;
            _seen[mv] = seen;
            
        }
        seen.Frame = _frameNo;
        if (seen.Mesh == null || seen.MeshGeneration != _r.MeshGeneration || seen.Shape != mv.Shape || !ReferenceEquals(seen.PartId, mv.PartId) ||
            seen.Size != mv.Size)
        {
            seen.Shape = mv.Shape;
            seen.PartId = mv.PartId;
            seen.Size = mv.Size;
            seen.MeshGeneration = _r.MeshGeneration;
            seen.Mesh = mv.Shape == MeshShape.Part ? _r.Part(mv.PartId) : _r.Primitive(mv.Shape, mv.Size);
            seen.PartScale = mv.Shape == MeshShape.Part ? PartScale(mv, seen.Mesh) : Vector3.One;
        }
        var mesh = seen.Mesh;
        Matrix4x4 model;
        if (mv.Shape == MeshShape.Part)
        {
            model = Matrix4x4.CreateScale(seen.PartScale);
            if (pose.HasValue && mv.PartId != null) model *= pose.Value.PartMotion(mv.PartId);
        }
        else model = Matrix4x4.Identity;
        model = model * Matrix4x4.CreateTranslation(mv.Offset) * world;
        var color = mv.Color;
        if (mv.Faded) color = color with { A = color.A * MathUtil.Clamp01(mv.Alpha) };
        else color = color with { A = 1f };
        bool settled = seen.Placed && seen.Model == model;
        seen.Model = model;
        seen.Placed = true;
        // Out of sight meshes still cast their shadows into it.
        if (mv.CastShadow && pose == null && mv.Shape != MeshShape.Plane && !mv.Faded) _caster.Add(mv, mesh, model, _sun, SolidShare(mv));
        // An outline grows the mesh by its width on every side.
        // Held for as long as the scene holds the mesh, in sight or not: a bot that walks back into view
        // finds its skin still painted.
        var texture = _r.Texture(mv.TextureId);
        var half = mesh.Extent / 2f + new Vector3(mv.Outline ? 0.05f : 0.001f);
        var (centre, reach) = Frustum.WorldBox(mesh.Centre, half, model);
        _lowest = MathF.Min(_lowest, centre.Y - reach.Y);
        if (!_frustum.Sees(centre, reach))
        {
            _culled++;
            return;
        }
        _farthest = MathF.Max(_farthest, Vector3.Distance(centre, eye) + reach.Length());
        var item = new MeshItem(mesh, model, GpuMesh.ColorOf(color), texture, mv.Outline, GpuMesh.ColorOf(mv.OutlineColor),
            Vector3.DistanceSquared(centre, eye), mv.Shape == MeshShape.Box && mv.TextureId != null, mv.Shape == MeshShape.Plane, settled);
        if (mv.Faded && color.A < 0.999f) _faded.Add(item);
        else _opaque.Add(item);
    }

    /// <summary>
    /// How much of its box's footprint a mesh encloses with closed sides all the way down: a box, all of it
    /// (short of rounding at the edge); a shipping container, its body inside the corrugation's ribs.
    /// Nothing for other shapes, whose shadows are drawn whole.
    /// </summary>
    internal static float SolidShare(MeshView mv) => mv.Shape switch
    {
        MeshShape.Box => 0.995f,
        MeshShape.Part when mv.PartId == Gunfray.Scenes.PropParts.Container => 0.97f,
        _ => 0f,
    };

    // The lowest point of anything collected, and the farthest of anything in sight, bounding boxes and all.
    float _lowest, _farthest;

    /// <summary>
    /// Whether a pixel in sight may lie as far as the fog starts. No, when all that is in sight is nearer;
    /// no too, when the view looks down and the four corners of the view meet the level of the lowest mesh
    /// nearer than the fog: every pixel lies on a ray between the eye and that level, and the farthest
    /// point where those rays meet it is one of the corners.
    /// </summary>
    internal static bool FogInSight(View view, float aspect, float fogStart, float lowest, float farthest)
    {
        // Half a metre to spare for rounding in the rasteriser's interpolation.
        float limit = fogStart - 0.5f;
        if (farthest < limit) return false;
        if (view.Orthographic || view.Position.Y <= lowest) return true;
        var forward = Vector3.Normalize(view.Forward);
        var up = Vector3.Normalize(view.Up - forward * Vector3.Dot(view.Up, forward));
        var right = Vector3.Cross(forward, up);
        float ty = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f), tx = ty * aspect;
        for (int corner = 0; corner < 4; corner++)
        {
            var ray = forward + up * (corner < 2 ? ty : -ty) + right * (corner % 2 == 0 ? tx : -tx);
            if (ray.Y >= -1e-4f) return true;
            float t = (lowest - view.Position.Y) / ray.Y;
            if (t * ray.Length() >= limit) return true;
        }
        return false;
    }

    void Use(string target)
    {
        if (++_draws % 600 == 0) ReleaseIdleTargets();
        var b = _batchers.TryGetValue(target, out var held) ? held.Batcher : new MeshBatcher();
        _batchers[target] = (b, _draws);
        _batcher = b;
    }

    // A live preview that went away leaves its batcher behind: let it go after a while.
    void ReleaseIdleTargets()
    {
        _idleTargets.Clear();
        foreach (var (target, held) in _batchers)
            if (_draws - held.LastUsed > 1200) _idleTargets.Add(target);
        foreach (var target in _idleTargets)
        {
            _batchers[target].Batcher.Dispose();
            _batchers.Remove(target);
        }
    }

    /// <summary>Batches held by every target's batcher.</summary>
    public int BatchCount
    {
        get
        {
            int n = 0;
            foreach (var held in _batchers.Values) n += held.Batcher.BatchCount;
            return n;
        }
    }

    /// <summary>
    /// Map props always fill their mesh view's box; other parts are drawn as made at the default size
    /// (1, 1, 1) and stretched to fill any other size.
    /// </summary>
    public static Vector3 PartScale(MeshView mv, GpuMesh mesh)
    {
        var size = mv.Size;
        bool fill = (mv.PartId != null && PropToolkit.IsKnown(mv.PartId)) || size != Vector3.One;
        if (!fill) return Vector3.One;
        var e = mesh.Extent;
        return new Vector3(e.X > 1e-3f ? size.X / e.X : 1f, e.Y > 1e-3f ? size.Y / e.Y : 1f, e.Z > 1e-3f ? size.Z / e.Z : 1f);
    }
}
