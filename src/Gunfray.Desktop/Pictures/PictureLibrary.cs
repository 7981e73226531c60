using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// Every picture the interface shows, made by the program: flat icons ("sac", "clock", "lock", "skull",
/// "shield", "heart"), weapon icons ("weapon.REVOLVER", one per weapon type) rendered from the weapon
/// parts, map thumbnails ("map.NAME", a scene drawn from above) and skin pictures (a character model
/// drawn into a texture), plus live previews from <see cref="RenderTarget"/> cameras. The game's own
/// picture ids map onto these through <see cref="PictureIds"/>; an id nobody knows shows the fallback picture.
/// Scene and model renders are queued and made before the next drawn frame.
/// </summary>
public sealed class PictureLibrary : IDisposable
{
    public const int IconSize = 128;
    public const int RenderSize = 256;

    static IReadOnlyList<string> WeaponTypes => PictureIds.WeaponTypes;

    readonly DrawResources _resources;
    readonly SceneRenderer _renderer;
    readonly FontSet _fonts;
    readonly EngineLog _log;
    readonly Dictionary<string, Picture> _pictures = new();
    readonly Dictionary<string, RenderTexture2D> _targets = new();
    readonly HashSet<string> _queued = new();
    readonly HashSet<string> _reported = new();
    readonly List<string> _queue = new();
    bool _iconsMade;

    public PictureLibrary(DrawResources resources, SceneRenderer renderer, FontSet fonts, EngineLog log)
    {
        _resources = resources;
        _renderer = renderer;
        _fonts = fonts;
        _log = log;
        // The HUD's icons change in the middle of a match (a weapon picked up): their names are made before it.
        foreach (var type in PictureIds.WeaponTypes) Remember("weapon/" + type);
        foreach (var icon in IconPainter.Names) Remember("icon/" + icon);
    }

    void Remember(string id) => _canonical[id] = Canonical(id);

    /// <summary>Makes scene roots for a map thumbnail on request (a scene name).</summary>
    public Func<string, IEnumerable<SceneObject>?>? SceneProvider { get; set; }

    /// <summary>Makes a dressed character for a skin picture on request (model, skin).</summary>
    public Func<int, int, IEnumerable<SceneObject>?>? SkinProvider { get; set; }

    /// <summary>Called after each scene or skin picture is drawn, to let go of what was built for it.</summary>
    public Action? Release { get; set; }

    public Picture Fallback => _pictures.TryGetValue("unknown", out var p) ? p : Plain;

    /// <summary>A solid patch of the font atlas: plain rectangles batch with the text.</summary>
    public Picture Plain => new(_fonts.Atlas, false, _fonts.Solid);

    /// <summary>The library's own id for a picture id, by the catalogue's schemes (<see cref="PictureIds"/>).</summary>
    public static string Canonical(string id) => PictureIds.Canonical(id);

    readonly Dictionary<string, string> _canonical = new(1024);

    static bool IsRendered(string key) =>
        key.StartsWith("scene/", StringComparison.Ordinal) || key.StartsWith("skin/", StringComparison.Ordinal) || TutorialPainter.IsTutorial(key, out _);

    /// <summary>The picture for an id; the fallback (with one error line) for ids nobody makes.</summary>
    public Picture Resolve(string? id)
    {
        if (string.IsNullOrEmpty(id)) return Plain;
        // The interface asks for the same few ids every frame: their canonical names are made once.
        if (!_canonical.TryGetValue(id, out var key))
        {
            if (_canonical.Count >= 1000) _canonical.Clear();
            key = Canonical(id);
            _canonical[id] = key;
        }
        if (_pictures.TryGetValue(key, out var p)) return p;
        if (IsRendered(key))
        {
            if (_queued.Add(key)) _queue.Add(key);
            return Fallback;
        }
        if (key.StartsWith("preview/", StringComparison.Ordinal)) return Fallback; // a live preview not drawn yet
        if (_reported.Add(key)) _log.Error($"Picture '{id}' is not one the desktop makes; a placeholder stands in.");
        return Fallback;
    }

    /// <summary>Before drawing a frame: makes the icons once, then whatever renders were asked for.</summary>
    public void Prepare(IReadOnlyList<Scene> liveScenes, double time, IReadOnlySet<string>? hiddenLive = null)
    {
        if (!_iconsMade)
        {
            _iconsMade = true;
            MakeIconAtlas();
        }
        foreach (var key in _queue.ToArray())
        {
            _queue.Remove(key);
            _queued.Remove(key);
            try
            {
                if (TutorialPainter.IsTutorial(key, out int scheme, out var caps)) PaintTutorial(key, scheme, caps);
                else if (key.StartsWith("scene/", StringComparison.Ordinal))
                {
                    var roots = SceneProvider?.Invoke(key["scene/".Length..]);
                    if (roots != null) RenderSceneFromAbove(key, roots);
                    else Unmade(key, $"no scene is called '{key["scene/".Length..]}'");
                }
                else
                {
                    var parts = key.Split('/');
                    IEnumerable<SceneObject>? roots = null;
                    if (parts.Length == 3 && int.TryParse(parts[1], out int m) && int.TryParse(parts[2], out int sk)) roots = SkinProvider?.Invoke(m, sk);
                    if (roots != null) RenderModel(key, roots);
                    else Unmade(key, "the skin catalogue has no such model and skin");
                }
            }
            catch (Exception e)
            {
                _log.Error($"Picture '{key}' could not be made: {e.Message}");
                _pictures[key] = Fallback;
            }
            finally
            {
                Release?.Invoke();
            }
        }
        RenderLivePreviews(liveScenes, time, hiddenLive);
    }

    void PaintTutorial(string key, int scheme, string[] caps)
    {
        var rt = Target(key, TutorialPainter.Width, TutorialPainter.Height);
        Raylib.BeginTextureMode(rt);
        Rlgl.DisableBackfaceCulling();
        TutorialPainter.Paint(scheme, caps, _fonts);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    void Unmade(string key, string why)
    {
        if (_reported.Add(key)) _log.Error($"Picture '{key}' shows a placeholder: {why}.");
        _pictures[key] = Fallback;
    }

    RenderTexture2D Target(string id, int w, int h)
    {
        if (_targets.TryGetValue(id, out var rt) && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        if (_targets.Remove(id, out var old)) Raylib.UnloadRenderTexture(old);
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[id] = rt;
        _pictures[id] = new Picture(rt.Texture, true);
        return rt;
    }

    /// <summary>
    /// Paints every icon and weapon icon once into one atlas texture, so a HUD full of icons binds a
    /// single texture: weapons in two rows of four (256 x 128), the flat icons in a row below and the HUD's shapes under them (128 x 128).
    /// </summary>
    void MakeIconAtlas()
    {
        var atlas = Raylib.LoadRenderTexture(1024, 512);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        _targets["#icons"] = atlas;
        Raylib.BeginTextureMode(atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        for (int i = 0; i < WeaponTypes.Count; i++)
        {
            var temp = Raylib.LoadRenderTexture(IconSize * 2, IconSize);
            Raylib.BeginTextureMode(temp);
            RenderWeapon(WeaponTypes[i]);
            Raylib.EndTextureMode();
            Place(atlas, temp, "weapon." + WeaponTypes[i], (i % 4) * IconSize * 2, (i / 4) * IconSize);
        }
        for (int i = 0; i < IconPainter.Names.Count; i++)
        {
            var temp = Raylib.LoadRenderTexture(IconSize, IconSize);
            Raylib.BeginTextureMode(temp);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            IconPainter.Paint(IconPainter.Names[i], IconSize, _fonts);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            Place(atlas, temp, IconPainter.Names[i], i * IconSize, 2 * IconSize);
        }
        for (int i = 0; i < HudShapes.Names.Count; i++)
        {
            var temp = Raylib.LoadRenderTexture(IconSize, IconSize);
            Raylib.BeginTextureMode(temp);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            HudShapes.Paint(HudShapes.Names[i], IconSize);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            Place(atlas, temp, HudShapes.Names[i], i * IconSize, 3 * IconSize);
        }
    }

    void Place(RenderTexture2D atlas, RenderTexture2D temp, string id, int x, int y)
    {
        int w = temp.Texture.Width, h = temp.Texture.Height;
        Raylib.BeginTextureMode(atlas);
        // Blend off: copy the pixels, alpha and all.
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(temp.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(temp);
        _pictures[id] = new Picture(atlas.Texture, true, new Rectangle(x, y, w, h));
    }

    static SceneLighting StudioLight() => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.8f, 0.4f)),
        Ambient = new Rgba(0.62f, 0.64f, 0.7f),
        FogStart = 5000f,
        FogEnd = 6000f,
    };

    /// <summary>Draws a weapon part from its right side into the current target (256 x 128).</summary>
    void RenderWeapon(string type)
    {
        var id = "weapon." + type;
        var mesh = _resources.Part(id);
        var e = mesh.Extent;
        float span = MathF.Max(e.Z / 2f, e.Y) * 1.25f + 0.02f;
        var centre = mesh.Centre;
        // From the right-hand side: the barrel (+Z) points right, tilted up a little like a pickup card.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
        var model = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateFromQuaternion(tilt);
        var view = new View(new Vector3(-5f, 0, 0), MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY), 30f, 0.1f, 50f, Rgba.Clear,
            Orthographic: true, OrthoHeight: span, Sky: false);
        _renderer.DrawParts([(id, model, true)], view, StudioLight(), IconSize * 2, IconSize);
    }

    /// <summary>Draws the roots from straight above, framed on their meshes, into the picture.</summary>
    public Picture RenderSceneFromAbove(string pictureId, IEnumerable<SceneObject> roots)
    {
        var list = roots.ToList();
        var (min, max) = Bounds(list);
        var centre = (min + max) / 2f;
        float span = MathF.Max(max.X - min.X, max.Z - min.Z) * 1.02f + 1f;
        var view = new View(new Vector3(centre.X, max.Y + 50f, centre.Z), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 40f, 0.5f, 500f,
            new Rgba(0.55f, 0.75f, 0.95f), Orthographic: true, OrthoHeight: span, Sky: false);
        var rt = Target(pictureId, RenderSize, RenderSize);
        Raylib.BeginTextureMode(rt);
        _renderer.Draw(list, view, StudioLight(), 0, RenderSize, RenderSize, "#pictures");
        Raylib.EndTextureMode();
        return _pictures[pictureId];
    }

    /// <summary>Draws a character model from the front, a little from above, on a transparent ground.</summary>
    public Picture RenderModel(string pictureId, IEnumerable<SceneObject> roots, float yawDegrees = 200f)
    {
        var list = roots.ToList();
        var (min, max) = Bounds(list);
        var centre = (min + max) / 2f;
        float height = MathF.Max(max.Y - min.Y, 0.5f);
        var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromYaw(yawDegrees));
        var eye = centre - dir * (height * 2.6f) + new Vector3(0, height * 0.35f, 0);
        var view = View.LookingAt(eye, centre, 26f, Rgba.Clear) with { Sky = false };
        var rt = Target(pictureId, RenderSize, RenderSize);
        Raylib.BeginTextureMode(rt);
        _renderer.Draw(list, view, StudioLight(), 0, RenderSize, RenderSize, "#pictures");
        Raylib.EndTextureMode();
        return _pictures[pictureId];
    }

    readonly List<RenderTarget> _liveTargets = new();
    readonly List<(RenderTarget Target, Scene Scene, SceneLighting Light)> _liveFrame = new();
    readonly Scene[] _oneScene = new Scene[1];
    readonly HashSet<string> _liveIds = new();
    readonly SceneObject[] _oneRoot = new SceneObject[1];
    // Every live preview ever drawn has a place of its own in one shared texture: one target switch and
    // one pass of the rasteriser for all of them, where each picture of its own cost about as much again
    // as the pixels it holds. A preview that stops being drawn keeps its place and its last picture.
    readonly Dictionary<string, Rectangle> _livePlaces = new();
    RenderTexture2D _liveAtlas;
    int _liveIdleFrames;
    const int LivePad = 2;
    const int LiveAtlasWidth = 4096;

    /// <summary>True for a picture redrawn every frame (a live preview): its texture changes under the same id.</summary>
    public bool IsLive(string id) => id.StartsWith("preview/", StringComparison.Ordinal) || _liveIds.Contains(id);

    void RenderLivePreviews(IReadOnlyList<Scene> scenes, double time, IReadOnlySet<string>? hidden)
    {
        _liveFrame.Clear();
        for (int s = 0; s < scenes.Count; s++)
        {
            _liveTargets.Clear();
            SceneQuery.Shared.Collect(scenes[s], _liveTargets);
            SceneLighting? light = null;
            foreach (var target in _liveTargets)
                if (target.IsActiveAndEnabled && target.GetComponent<Engine.Camera>() != null && hidden?.Contains(target.PictureId) != true)
                {
                    // One walk of the scene for its light, whatever the number of previews in it.
                    if (light == null)
                    {
                        _oneScene[0] = scenes[s];
                        light = SceneRenderer.FindLighting(_oneScene) ?? StudioLight();
                    }
                    _liveFrame.Add((target, scenes[s], light));
                }
        }
        _liveTargets.Clear();
        if (_liveFrame.Count == 0)
        {
            // A match shows no live preview: the shared texture goes after a while, as idle batches do.
            if (_liveAtlas.Id != 0 && ++_liveIdleFrames > MeshBatcher.IdleFrames) ReleaseLiveAtlas();
            return;
        }
        _liveIdleFrames = 0;
        PlaceLivePreviews();
        Raylib.BeginTextureMode(_liveAtlas);
        foreach (var (target, scene, light) in _liveFrame)
        {
            var place = _livePlaces[target.PictureId];
            _pictures.TryAdd(target.PictureId, new Picture(_liveAtlas.Texture, true, place)); // again after the shared texture was let go
            var cam = target.GetComponent<Engine.Camera>()!;
            var view = View.FromCamera(cam) with { Sky = !target.Transparent, Background = target.Transparent ? Rgba.Clear : cam.Background };
            IReadOnlyList<SceneObject> roots = scene.Roots;
            if (target.Subject != null)
            {
                _oneRoot[0] = target.Subject.SceneObject;
                roots = _oneRoot;
            }
            int w = (int)place.Width, h = (int)place.Height;
            _renderer.Draw(roots, view, light, time, w, h, target.PictureId,
                ((int)place.X, _liveAtlas.Texture.Height - (int)place.Y - h));
        }
        Raylib.EndTextureMode();
        _liveFrame.Clear();
    }

    void ReleaseLiveAtlas()
    {
        if (_liveAtlas.Id != 0) Raylib.UnloadRenderTexture(_liveAtlas);
        _liveAtlas = default;
        foreach (var id in _livePlaces.Keys) _pictures.Remove(id);
        _livePlaces.Clear();
    }

    static (int W, int H) LiveSize(RenderTarget t) => (Math.Clamp(t.Width, 8, 2048), Math.Clamp(t.Height, 8, 2048));

    /// <summary>Makes room for this frame's previews: a new one, or one of a new size, lays the shared texture out again.</summary>
    void PlaceLivePreviews()
    {
        bool fits = true;
        foreach (var (target, _, _) in _liveFrame)
            if (!_livePlaces.TryGetValue(target.PictureId, out var r) || (r.Width, r.Height) != LiveSize(target))
            {
                fits = false;
                break;
            }
        if (fits) return;
        var sizes = new Dictionary<string, (int W, int H)>();
        foreach (var (id, r) in _livePlaces) sizes[id] = ((int)r.Width, (int)r.Height);
        foreach (var (target, _, _) in _liveFrame) sizes[target.PictureId] = LiveSize(target);
        var places = ShelfPack(sizes, LiveAtlasWidth, LivePad, out int width, out int height);
        var atlas = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        if (_liveAtlas.Id != 0)
        {
            // Previews not drawn this frame keep the picture they last had.
            Rlgl.SetBlendMode(BlendMode.Custom);
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            foreach (var (id, old) in _livePlaces)
            {
                var to = places[id];
                if (to.Width != old.Width || to.Height != old.Height) continue;
                // Read upright as the interface reads it; drawn upright into a target, it is stored as every
                // rendered picture is.
                Raylib.DrawTexturePro(_liveAtlas.Texture, new Picture(_liveAtlas.Texture, true, old).Region(0f, 0f, 1f, 1f),
                    new Rectangle(to.X, to.Y, to.Width, to.Height), Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndBlendMode();
        }
        Raylib.EndTextureMode();
        if (_liveAtlas.Id != 0) Raylib.UnloadRenderTexture(_liveAtlas);
        _liveAtlas = atlas;
        _livePlaces.Clear();
        foreach (var (id, r) in places)
        {
            _livePlaces[id] = r;
            _liveIds.Add(id);
            _pictures[id] = new Picture(atlas.Texture, true, r);
        }
    }

    /// <summary>
    /// Rows of pictures, tallest first, each row as wide as the limit allows, with a gap between neighbours
    /// so smoothing never reads a neighbour's pixels. Places are upright pixels, top-left origin.
    /// </summary>
    public static Dictionary<string, Rectangle> ShelfPack(IReadOnlyDictionary<string, (int W, int H)> sizes, int maxWidth, int pad, out int width, out int height)
    {
        var order = sizes.OrderByDescending(kv => kv.Value.H).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, Rectangle>();
        int x = 0, y = 0, row = 0;
        width = 0;
        foreach (var (id, (w, h)) in order)
        {
            if (x > 0 && x + w > maxWidth)
            {
                y += row + pad;
                x = 0;
                row = 0;
            }
            places[id] = new Rectangle(x, y, w, h);
            x += w + pad;
            row = Math.Max(row, h);
            width = Math.Max(width, x - pad);
        }
        height = y + row;
        return places;
    }

    static (Vector3 Min, Vector3 Max) Bounds(List<SceneObject> roots)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in roots)
            foreach (var mv in r.GetComponentsInChildren<MeshView>())
            {
                // Ground sheets reach far past the arena; frame on what stands on them.
                if (mv.Shape == MeshShape.Plane) continue;
                var p = mv.Transform.TransformPoint(mv.Offset);
                var s = mv.Shape == MeshShape.Part ? new Vector3(0.6f, 1.9f, 0.6f) * mv.Size : mv.Size;
                var lo = p - s / 2f * mv.Transform.LossyScale;
                var hi = p + s / 2f * mv.Transform.LossyScale;
                if (mv.Shape == MeshShape.Part) { lo.Y = p.Y; hi.Y = p.Y + s.Y * mv.Transform.LossyScale.Y; }
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
                any = true;
            }
        return any ? (min, max) : (new Vector3(-10, 0, -10), new Vector3(10, 1, 10));
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        ReleaseLiveAtlas();
        _pictures.Clear();
    }
}
