using System.Numerics;
using Gunfray.Desktop.Drawing;
using Gunfray.Desktop.Pictures;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop;

/// <summary>
/// Draws the interface tree: screen canvases over the scene at their scale, world canvases (health bars,
/// damage numbers) projected from where they stand in the world. Pictures are tinted and filled
/// (horizontal, vertical, radial), widgets look hovered, pressed or disabled, scroll views clip, text
/// entries show their text and a blinking caret, and group transparency fades whole subtrees.
/// </summary>
public sealed class UiDrawer
{
    readonly GameEngine _engine;
    readonly DrawResources _resources;
    readonly FontSet _fonts;
    readonly PictureLibrary _pictures;
    readonly List<UiDrawItem> _worldItems = new(ItemRoom / 4);
    readonly Dictionary<UiText, UiTextEntry> _entryLabels = new();
    readonly TextLayout _layout;
    RectF? _scissor;

    public UiDrawer(GameEngine engine, DrawResources resources, FontSet fonts, PictureLibrary pictures)
    {
        _engine = engine;
        _resources = resources;
        _fonts = fonts;
        _pictures = pictures;
        _layout = new TextLayout(fonts);
    }

    // Large plain areas and panels draw from the small white texture, read without filtering. The font
    // atlas's solid patch, which small ones share to stay in the text's batch, is filtered across mip
    // levels: on a software rasteriser several times the work on every pixel of a panel.
    static readonly Rectangle SolidSource = new(1, 1, 2, 2);

    Picture Solid => new(_resources.White, false, SolidSource);

    // A panel or copy that paints every pixel it covers opaque is drawn with blending off: the rasteriser
    // then neither reads the pixels under it back nor keeps what was drawn under it where it covers a whole
    // tile. The same pixels come out, as blending a colour of full alpha keeps none of what lay under it.
    static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    static void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// True for a plain box that covers the atlas's solid patch in both directions (so the atlas is only
    /// ever magnified there and gives plain white, as the white texture does) and is big enough to be
    /// worth a batch of its own.
    /// </summary>
    bool Large(RectF r) => r.Width >= _fonts.Solid.Width && r.Height >= _fonts.Solid.Height && r.Width * r.Height >= 4096f;

    /// <summary>
    /// Maps a rectangle of a canvas (its units, Y up) to window pixels (left, top, width, height): a screen
    /// canvas by its own scale, a world canvas along its projected axes. A value, so no frame allocates one.
    /// </summary>
    readonly struct Mapper(Canvas? screen, Vector2 origin, Vector2 ex, Vector2 ey)
    {
        public static Mapper Screen(Canvas canvas) => new(canvas, default, default, default);

        public static Mapper World(Vector2 origin, Vector2 ex, Vector2 ey) => new(null, origin, ex, ey);

        public RectF Invoke(RectF r)
        {
            if (screen != null) return screen.CanvasToWindow(r);
            // Labels face the camera closely enough to draw upright.
            var a = origin + ex * r.XMin + ey * r.YMin;
            var b = origin + ex * r.XMax + ey * r.YMax;
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    readonly List<(Canvas Canvas, float Depth)> _worldCanvases = new(ItemRoom / 4);
    readonly List<Canvas> _canvases = new(ItemRoom / 4);

    /// <summary>
    /// Off, every layer is drawn as it stands (no still backdrop from a texture, the scene under an opaque
    /// backdrop drawn all the same): GUNFRAY_DRAW_EVERY_LAYER=1, to check the shortcuts change no pixel.
    /// </summary>
    public bool Shortcuts { get; set; } = SceneRenderer.ShortcutsByDefault;

    /// <summary>
    /// True when the first thing the screen interface draws is a plain opaque image over the whole window
    /// (a menu's backdrop): the scene and the world labels under it cannot show, so they need not be drawn.
    /// </summary>
    public bool CoversWindow(int width, int height)
    {
        if (!Shortcuts) return false;
        if (!_planned) Plan(width, height);
        foreach (var (canvas, items) in _plan)
            foreach (var item in items)
                if (Draws(item)) return Covers(item, canvas, width, height);
        return false;
    }

    static bool Draws(UiDrawItem item)
    {
        if (!item.Node.Enabled) return false;
        var obj = item.Node.SceneObject;
        return obj.GetComponent<UiImage>() is { Enabled: true } || DrawsWords(obj);
    }

    static bool DrawsWords(SceneObject obj) => obj.GetComponent<UiText>() is { Enabled: true } || obj.GetComponent<UiTextEntry>() is { Enabled: true };

    /// <summary>The node's image when it is all the node draws: no text, no entry, no button state, no clip.</summary>
    static UiImage? LoneImage(UiDrawItem item)
    {
        var obj = item.Node.SceneObject;
        var image = obj.GetComponent<UiImage>();
        if (image is not { Enabled: true } || item.Clip != null || obj.GetComponent<UiSelectable>() != null ||
            DrawsWords(obj))
            return null;
        return image;
    }

    /// <summary>A plain opaque image, alone on its node, over the whole window.</summary>
    static bool Covers(UiDrawItem item, Canvas canvas, int width, int height)
    {
        var image = LoneImage(item);
        if (image == null || !string.IsNullOrEmpty(image.PictureId) || image.FillMethod != UiFillMethod.None || ToColor(image.Color, item.Alpha).A != 255)
            return false;
        var rect = canvas.CanvasToWindow(item.Rect);
        // Down to the bottom strip is whole: the strip's own canvas paints it opaque later.
        float bottom = height - canvas.Engine.Ui.BottomStripPixels(canvas);
        return rect.X <= 0 && rect.Y <= 0 && rect.XMax >= width && rect.YMax >= bottom - 0.5f;
    }

    // A menu's backdrop is a few still layers over the whole window (a colour, a picture, a shade), each
    // blended over every pixel. Drawn once into a texture they cost one unblended copy a frame.
    readonly List<int> _stamps = new();
    readonly List<int> _lastStamps = new();
    RenderTexture2D _backdrop;
    int _backdropStamp;

    /// <summary>
    /// Draws the still layers at the bottom of the first screen canvas from the backdrop texture, made again
    /// when they change; the number of leading items it drew (0: none, the canvas draws them itself).
    /// </summary>
    int DrawBackdrop(Canvas canvas, List<UiDrawItem> items, int width, int height)
    {
        var map = Mapper.Screen(canvas);
        _stamps.Clear();
        int layers = 0;
        foreach (var item in items)
        {
            if (!Draws(item))
            {
                _stamps.Add(0);
                continue;
            }
            if (layers == 0 && !Covers(item, canvas, width, height)) break;
            if (!Still(item, map, out int stamp)) break;
            _stamps.Add(stamp);
            layers++;
        }
        // Only layers that stood still since the last frame are kept: an animated one is drawn as it comes.
        bool steady = layers >= 2 && _lastStamps.Count >= _stamps.Count;
        for (int i = 0; steady && i < _stamps.Count; i++) steady = _stamps[i] == _lastStamps[i];
        _lastStamps.Clear();
        _lastStamps.AddRange(_stamps);
        if (!steady) return 0;

        var whole = new HashCode();
        whole.Add(width);
        whole.Add(height);
        foreach (var st in _stamps) whole.Add(st);
        int wholeStamp = whole.ToHashCode();
        bool resized = _backdrop.Texture.Width != width || _backdrop.Texture.Height != height;
        if (resized || wholeStamp != _backdropStamp)
        {
            if (resized)
            {
                if (_backdrop.Id != 0) Raylib.UnloadRenderTexture(_backdrop);
                _backdrop = Raylib.LoadRenderTexture(width, height);
                // Copied pixel for pixel.
                Raylib.SetTextureFilter(_backdrop.Texture, TextureFilter.Point);
            }
            _backdropStamp = wholeStamp;
            EndScissor();
            Raylib.BeginTextureMode(_backdrop);
            Raylib.ClearBackground(Color.Black);
            for (int i = 0; i < _stamps.Count; i++)
                if (_stamps[i] != 0)
                {
                    var item = items[i];
                    DrawImage(LoneImage(item)!, item, map.Invoke(item.Rect), null);
                }
            Raylib.EndTextureMode();
        }
        EndScissor();
        BeginOpaque();
        var window = new RectF(0, 0, width, height);
        // Only what the opaque panels drawn later leave showing is copied.
        if (!Cut(window, _coveredBy[_stamps.Count - 1]))
        {
            _pieces.Clear();
            _pieces.Add(window);
        }
        foreach (var r in _pieces)
            Raylib.DrawTexturePro(_backdrop.Texture, new Rectangle(r.X, height - r.YMax, r.Width, -r.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        EndOpaque();
        return _stamps.Count;
    }

    /// <summary>True for an image alone on its node that draws the same as long as its stamp stays the same.</summary>
    bool Still(UiDrawItem item, Mapper map, out int stamp)
    {
        stamp = 0;
        var image = LoneImage(item);
        if (image == null || (!string.IsNullOrEmpty(image.PictureId) && _pictures.IsLive(image.PictureId))) return false;
        var pic = string.IsNullOrEmpty(image.PictureId) ? _pictures.Plain : _pictures.Resolve(image.PictureId);
        var h = new HashCode();
        h.Add(image.PictureId);
        h.Add(pic.Texture.Id);
        h.Add(pic.Source.X);
        h.Add(pic.Source.Y);
        h.Add(pic.Source.Width);
        h.Add(pic.Source.Height);
        h.Add(image.Color);
        h.Add(item.Alpha);
        h.Add(image.FillMethod);
        h.Add(image.FillAmount);
        h.Add(image.FillOrigin);
        h.Add(image.FillClockwise);
        h.Add(image.PreserveAspect);
        h.Add(map.Invoke(item.Rect));
        // Never 0: that marks an item that draws nothing.
        stamp = h.ToHashCode() | 1;
        return true;
    }

    // This frame's screen canvases with their items, and which items an opaque panel drawn later hides.
    // All with room for a busy screen from the start: a kill feed's rows or a pop-up coming in the middle
    // of a match must not grow them then.
    readonly List<(Canvas Canvas, List<UiDrawItem> Items)> _plan = new(Room);
    readonly List<List<UiDrawItem>> _planLists = new(Room);
    readonly List<bool> _hidden = new(ItemRoom);
    readonly List<RectF> _opaque = new(ItemRoom);
    // For each item, how many of the opaque boxes in _opaque come from items drawn after it.
    readonly List<int> _coveredBy = new(ItemRoom);
    readonly List<RectF> _pieces = new(Room);
    readonly HashSet<string> _shownLive = new(Room);
    const int Room = 64, ItemRoom = 2048;
    bool _planned;

    /// <summary>Live pictures that only items hidden under an opaque panel show this frame: they need not be drawn.</summary>
    public HashSet<string> HiddenLivePictures { get; } = new(Room);

    /// <summary>
    /// Collects this frame's screen items before anything is drawn, and finds those a plain opaque panel
    /// drawn after them covers (a menu's panel over the home screen), with the live pictures only they show.
    /// </summary>
    public void Plan(int width, int height)
    {
        _engine.Ui.CopyCanvases(_canvases);
        _plan.Clear();
        _hidden.Clear();
        _coveredBy.Clear();
        HiddenLivePictures.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (_planLists.Count <= _plan.Count) _planLists.Add(new List<UiDrawItem>(ItemRoom / 4));
            var list = _planLists[_plan.Count];
            list.Clear();
            _engine.Ui.CollectDrawItems(canvas, list);
            _plan.Add((canvas, list));
            for (int i = 0; i < list.Count; i++)
            {
                _hidden.Add(false);
                _coveredBy.Add(0);
            }
        }
        _planned = true;
        if (Shortcuts) FindHidden(height);
    }

    void FindHidden(int height)
    {
        _opaque.Clear();
        _shownLive.Clear();
        int flag = _hidden.Count;
        for (int c = _plan.Count - 1; c >= 0; c--)
        {
            var (canvas, items) = _plan[c];
            var map = Mapper.Screen(canvas);
            for (int i = items.Count - 1; i >= 0; i--)
            {
                flag--;
                var item = items[i];
                _coveredBy[flag] = _opaque.Count;
                if (!Draws(item)) continue;
                var rect = map.Invoke(item.Rect);
                var obj = item.Node.SceneObject;
                // Text may reach past its box a little; nothing else draws outside it.
                var reach = DrawsWords(obj) ? Grow(rect, rect.Height) : Grow(rect, 1f);
                var image = obj.GetComponent<UiImage>();
                string? live = image is { Enabled: true } && !string.IsNullOrEmpty(image.PictureId) && _pictures.IsLive(image.PictureId) ? image.PictureId : null;
                if (Inside(reach))
                {
                    _hidden[flag] = true;
                    if (live != null) HiddenLivePictures.Add(live);
                    continue;
                }
                if (live != null) _shownLive.Add(live);
                AddOpaque(item, rect, height);
            }
        }
        HiddenLivePictures.ExceptWith(_shownLive);
    }

    bool Inside(RectF r)
    {
        foreach (var o in _opaque)
            if (r.X >= o.X && r.Y >= o.Y && r.XMax <= o.XMax && r.YMax <= o.YMax) return true;
        return false;
    }

    bool Cut(RectF box, int count) => Cut(box, _opaque, count, _pieces);

    /// <summary>
    /// Splits a box into the pieces (at most a dozen) that the first <paramref name="count"/> boxes of
    /// <paramref name="cover"/> leave uncovered; false when they cover none of it or it would take more.
    /// Pieces meet edge to edge, so every pixel left showing is drawn once, as by the whole box.
    /// </summary>
    internal static bool Cut(RectF box, List<RectF> cover, int count, List<RectF> pieces)
    {
        pieces.Clear();
        pieces.Add(box);
        bool cut = false;
        for (int k = 0; k < count; k++)
        {
            var o = cover[k];
            for (int p = pieces.Count - 1; p >= 0; p--)
            {
                var a = pieces[p];
                float top = MathF.Max(a.Y, o.Y), bottom = MathF.Min(a.YMax, o.YMax);
                float left = MathF.Max(a.X, o.X), right = MathF.Min(a.XMax, o.XMax);
                if (top >= bottom || left >= right) continue;
                cut = true;
                pieces[p] = pieces[^1];
                pieces.RemoveAt(pieces.Count - 1);
                if (a.Y < top) pieces.Add(new RectF(a.X, a.Y, a.Width, top - a.Y));
                if (bottom < a.YMax) pieces.Add(new RectF(a.X, bottom, a.Width, a.YMax - bottom));
                if (a.X < left) pieces.Add(new RectF(a.X, top, left - a.X, bottom - top));
                if (right < a.XMax) pieces.Add(new RectF(right, top, a.XMax - right, bottom - top));
            }
            if (pieces.Count > 12) return false;
        }
        return cut;
    }

    static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>What a plain opaque image alone on its node surely paints over: its box, a rounded panel's without the corners, a pixel in from the edges.</summary>
    void AddOpaque(UiDrawItem item, RectF rect, int height)
    {
        var image = LoneImage(item);
        if (image == null || image.FillMethod != UiFillMethod.None || ToColor(image.Color, item.Alpha).A != 255) return;
        if (string.IsNullOrEmpty(image.PictureId)) _opaque.Add(Grow(rect, -1f));
        else if (image.PictureId == "ui/rounded")
        {
            float radius = RoundedRadius(rect, height) + 1f;
            _opaque.Add(new RectF(rect.X + radius, rect.Y + 1f, rect.Width - 2f * radius, rect.Height - 2f));
            _opaque.Add(new RectF(rect.X + 1f, rect.Y + radius, rect.Width - 2f, rect.Height - 2f * radius));
        }
    }

    public void DrawScreen(int width, int height)
    {
        Rlgl.DisableBackfaceCulling();
        if (!_planned) Plan(width, height);
        int flag = 0;
        for (int c = 0; c < _plan.Count; c++)
        {
            var (canvas, items) = _plan[c];
            DrawCanvas(canvas, items, flag, Mapper.Screen(canvas), canvas.ScaleFactor, width, height, c == 0);
            flag += items.Count;
        }
        _planned = false;
        EndScissor();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawWorldCanvases(SceneRenderer renderer)
    {
        var cam = renderer.RaylibCamera;
        var eye = Mirror.Point(cam.Position);
        var forward = Vector3.Normalize(Mirror.Point(cam.Target) - eye);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.DisableBackfaceCulling();
        // Far ones first, so near labels sit on top.
        var list = _worldCanvases;
        list.Clear();
        _engine.Ui.CopyCanvases(_canvases);
        foreach (var c in _canvases)
        {
            if (c.RenderMode != CanvasRenderMode.WorldSpace) continue;
            float depth = Vector3.Dot(c.Transform.Position - eye, forward);
            if (depth > 0.2f) list.Add((c, depth));
        }
        // Stable, as the ordering it replaces: canvases at one depth keep their order.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].Depth < x.Depth; j--) list[j + 1] = list[j];
            list[j + 1] = x;
        }
        foreach (var (canvas, _) in list)
        {
            var t = canvas.Transform;
            var o = Raylib.GetWorldToScreen(Mirror.Point(t.Position), cam);
            var ex = Raylib.GetWorldToScreen(Mirror.Point(t.TransformPoint(Vector3.UnitX)), cam) - o;
            var ey = Raylib.GetWorldToScreen(Mirror.Point(t.TransformPoint(Vector3.UnitY)), cam) - o;
            float pxPerUnit = MathF.Max(ex.Length(), 1e-4f);
            _worldItems.Clear();
            _engine.Ui.CollectDrawItems(canvas, _worldItems);
            DrawCanvas(canvas, _worldItems, -1, Mapper.World(o, ex, ey), pxPerUnit, w, h);
        }
        EndScissor();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws a canvas's items; from <paramref name="hiddenFrom"/> on (when not negative) the plan's flags say which to leave out.</summary>
    void DrawCanvas(Canvas canvas, List<UiDrawItem> items, int hiddenFrom, Mapper map, float pxPerUnit, int width, int height, bool bottom = false)
    {
        _entryLabels.Clear();
        UiDrawItem? focused = null;
        int start = bottom && Shortcuts ? DrawBackdrop(canvas, items, width, height) : 0;
        for (int index = start; index < items.Count; index++)
        {
            var item = items[index];
            var obj = item.Node.SceneObject;
            if (!item.Node.Enabled) continue;
            var selectable = obj.GetComponent<UiSelectable>();
            if (selectable is { HasNavigationFocus: true }) focused = item;
            if (hiddenFrom >= 0 && _hidden[hiddenFrom + index]) continue;
            var rect = map.Invoke(item.Rect);
            var image = obj.GetComponent<UiImage>();
            int covered = hiddenFrom >= 0 && image is { Enabled: true } ? _coveredBy[hiddenFrom + index] : 0;
            // A plain box is cut into the pieces left showing instead (in DrawImage).
            bool picture = image is { Enabled: true } && !string.IsNullOrEmpty(image.PictureId);
            SetScissor(item.Clip, map, width, height, covered > 0 && picture ? Showing(obj, rect, covered) : null);
            if (selectable is { State: UiSelectableState.Pressed } && obj.GetComponent<UiButton>() != null)
                rect = Shrink(rect, 0.96f);
            if (image != null && image.Enabled) DrawImage(image, item, rect, selectable, covered);
            if (obj.GetComponent<UiTextEntry>() is { } entry && entry.Enabled)
            {
                if (entry.TextLabel != null) _entryLabels[entry.TextLabel] = entry;
                else DrawEntryText(entry, null, item, rect, pxPerUnit);
            }
            var text = obj.GetComponent<UiText>();
            if (text != null && text.Enabled)
            {
                if (_entryLabels.TryGetValue(text, out var owner)) DrawEntryText(owner, text, item, rect, pxPerUnit);
                else DrawText(text.Text, text, item, rect, pxPerUnit, text.Color);
            }
        }
        if (focused is { } f) DrawFocus(f, map, pxPerUnit, width, height);
    }

    /// <summary>
    /// For a picture or panel that opaque panels drawn later partly cover (and nothing but the image drawn
    /// on its node), the box round what they leave showing, when that saves a good part of the box: the
    /// rasteriser need not fill the rest. Null to draw it whole.
    /// </summary>
    RectF? Showing(SceneObject obj, RectF rect, int covered)
    {
        if (DrawsWords(obj) || !Cut(rect, covered)) return null;
        // Covered whole by several panels together: nothing of it shows.
        if (_pieces.Count == 0) return new RectF(rect.X, rect.Y, 0f, 0f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in _pieces)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.XMax);
            y1 = MathF.Max(y1, p.YMax);
        }
        return (x1 - x0) * (y1 - y0) <= 0.75f * rect.Width * rect.Height ? new RectF(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>The keyboard focus: a bright frame round the widget with a dark edge, readable on any plate.</summary>
    void DrawFocus(UiDrawItem item, Mapper map, float pxPerUnit, int width, int height)
    {
        SetScissor(item.Clip, map, width, height);
        float pad = 6f * pxPerUnit, thick = MathF.Max(2f, 5f * pxPerUnit);
        var r = map.Invoke(item.Rect);
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 6f);
        Raylib.DrawRectangleLinesEx(new Rectangle(outer.X - thick * 0.6f, outer.Y - thick * 0.6f, outer.Width + thick * 1.2f, outer.Height + thick * 1.2f),
            thick * 0.6f, new Color(10, 12, 20, (int)(200 * item.Alpha)));
        Raylib.DrawRectangleLinesEx(outer, thick, new Color(255, 214, 64, (int)(255 * item.Alpha * pulse)));
    }

    static RectF Shrink(RectF r, float k)
    {
        var c = r.Center;
        return new RectF(c.X - r.Width * k / 2f, c.Y - r.Height * k / 2f, r.Width * k, r.Height * k);
    }

    static Rgba StateTint(UiSelectable? s) => s?.State switch
    {
        UiSelectableState.Highlighted => new Rgba(1.08f, 1.08f, 1.08f),
        UiSelectableState.Pressed => new Rgba(0.78f, 0.78f, 0.78f),
        UiSelectableState.Disabled => new Rgba(0.7f, 0.7f, 0.7f, 0.55f),
        _ => Rgba.White,
    };

    static Color ToColor(Rgba c, float alpha) => GpuMesh.ColorOf(new Rgba(
        Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A * alpha, 0, 1)));

    void DrawImage(UiImage image, UiDrawItem item, RectF rect, UiSelectable? selectable, int covered = 0)
    {
        var tint = image.Color * StateTint(selectable);
        var color = ToColor(tint, item.Alpha);
        if (color.A == 0) return;
        bool plain = string.IsNullOrEmpty(image.PictureId);
        var pic = plain ? _pictures.Plain : _pictures.Resolve(image.PictureId);
        if (image.PreserveAspect && !plain && pic.Height > 0)
        {
            float aspect = (float)pic.Width / pic.Height;
            float w = rect.Width, h = rect.Height;
            if (w / MathF.Max(h, 1e-3f) > aspect) w = h * aspect;
            else h = w / aspect;
            rect = new RectF(rect.Center.X - w / 2f, rect.Center.Y - h / 2f, w, h);
        }
        float f = image.FillAmount;
        switch (image.FillMethod)
        {
            case UiFillMethod.Horizontal:
            {
                var part = image.FillOrigin == 1 ? new RectF(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height) : rect with { Width = rect.Width * f };
                float u0 = image.FillOrigin == 1 ? 1f - f : 0f;
                Blit(pic, part, u0, 0f, u0 + f, 1f, color);
                break;
            }
            case UiFillMethod.Vertical:
            {
                // Origin 0 fills from the bottom of the screen rectangle (its larger Y).
                var part = image.FillOrigin == 1 ? rect with { Height = rect.Height * f } : new RectF(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f);
                float v0 = image.FillOrigin == 1 ? 0f : 1f - f;
                Blit(pic, part, 0f, v0, 1f, v0 + f, color);
                break;
            }
            case UiFillMethod.Radial360:
                Radial(pic, rect, f, image.FillOrigin, image.FillClockwise, color);
                break;
            default:
                bool rounded = image.PictureId == "ui/rounded";
                bool large = (rounded || plain) && Large(rect);
                bool opaque = large && color.A == 255;
                if (opaque) BeginOpaque();
                if (rounded) Rounded(rect, color, large);
                else if (!large) Blit(pic, rect, 0f, 0f, 1f, 1f, color);
                // A shade or a bar under opaque panels: only the pieces left showing.
                else if (covered > 0 && Cut(rect, covered))
                    foreach (var piece in _pieces) Blit(Solid, piece, 0f, 0f, 1f, 1f, color);
                else Blit(Solid, rect, 0f, 0f, 1f, 1f, color);
                if (opaque) EndOpaque();
                break;
        }
    }

    /// <summary>A rounded panel: corners of one radius whatever the panel's shape, scaled with the window.</summary>
    void Rounded(RectF r, Color color, bool large)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide <= 0f) return;
        float radius = RoundedRadius(r, Raylib.GetScreenHeight());
        if (large) Raylib.SetShapesTexture(_resources.White, SolidSource);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 2f * radius / shortSide, 10, color);
        if (large) Raylib.SetShapesTexture(_fonts.Atlas, _fonts.Solid);
    }

    static float RoundedRadius(RectF r, int windowHeight) => MathF.Min(MathF.Min(r.Width, r.Height) * 0.3f, windowHeight / 36f);

    /// <summary>Draws part of a picture (u, v from the picture's top-left) into a window rectangle.</summary>
    static void Blit(Picture pic, RectF dst, float u0, float v0, float u1, float v1, Color color)
    {
        if (dst.Width <= 0 || dst.Height <= 0) return;
        Raylib.DrawTexturePro(pic.Texture, pic.Region(u0, v0, u1, v1), new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0f, color);
    }

    static void Radial(Picture pic, RectF rect, float amount, int origin, bool clockwise, Color color)
    {
        if (amount <= 0f) return;
        var c = rect.Center;
        // Start angle on screen (Y down): 0 bottom, 1 right, 2 top, 3 left.
        float start = (origin % 4) switch { 0 => MathF.PI / 2f, 1 => 0f, 2 => -MathF.PI / 2f, _ => MathF.PI };
        float sweep = MathF.Tau * MathF.Min(amount, 1f) * (clockwise ? -1f : 1f);
        int segments = Math.Max(3, (int)(48 * amount));
        Rlgl.SetTexture(pic.Texture.Id);
        // Quads (one corner doubled per slice): the batch textures quads, not bare triangles.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 Edge(float a)
        {
            // A square fill like the engine's: the ray from the centre meets the rectangle's edge.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return d * k;
        }
        void V(Vector2 unit)
        {
            var t = pic.TexCoord(unit.X * 0.5f + 0.5f, unit.Y * 0.5f + 0.5f);
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(c.X + unit.X * rect.Width / 2f, c.Y + unit.Y * rect.Height / 2f);
        }
        // Screen Y is down, so a clockwise sweep on screen turns with growing angle.
        for (int i = 0; i < segments; i++)
        {
            float a0 = start - sweep * i / segments, a1 = start - sweep * (i + 1) / segments;
            // Counter-clockwise on screen whichever way it sweeps: the batch may be drawn with culling on.
            var (p, q) = a1 > a0 ? (Edge(a1), Edge(a0)) : (Edge(a0), Edge(a1));
            V(Vector2.Zero);
            V(p);
            V(q);
            V(q);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(string s, UiText text, UiDrawItem item, RectF rect, float pxPerUnit, Rgba color, float caretIndex = -1)
    {
        if (string.IsNullOrEmpty(s) && caretIndex < 0) return;
        var c = ToColor(color, item.Alpha);
        if (c.A == 0) return;
        float scale = pxPerUnit * item.Scale;
        // Larger text grows only what fits itself to its box: it still shrinks back where the box is full.
        float grow = text.AutoSize ? _engine.Ui.TextScale : 1f;
        var laid = _layout.Layout(s, text.Bold, rect, text.FontSize * scale * grow, text.AutoSize, text.MinFontSize * scale, text.MaxFontSize * scale * grow, text.Wrap);
        float size = laid.Size;
        if (size < 1f) return;
        var lines = laid.Lines;
        float lineHeight = size * TextLayout.LineSpacing;
        float total = lines.Count * lineHeight;
        float y = text.Alignment switch
        {
            UiAlignment.UpperLeft or UiAlignment.UpperCenter or UiAlignment.UpperRight => rect.Y,
            UiAlignment.LowerLeft or UiAlignment.LowerCenter or UiAlignment.LowerRight => rect.YMax - total,
            _ => rect.Y + (rect.Height - total) / 2f,
        };
        int consumed = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = laid.Widths[i];
            float x = text.Alignment switch
            {
                UiAlignment.UpperLeft or UiAlignment.MiddleLeft or UiAlignment.LowerLeft => rect.X,
                UiAlignment.UpperRight or UiAlignment.MiddleRight or UiAlignment.LowerRight => rect.XMax - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            if (line.Length > 0) _fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2f)), size, text.Bold, c);
            if (caretIndex >= 0 && caretIndex >= consumed && caretIndex <= consumed + line.Length)
            {
                float cx = x + _fonts.Measure(line[..((int)caretIndex - consumed)], size, text.Bold).X;
                Raylib.DrawRectangleRec(new Rectangle(cx + 1, y + lineHeight * 0.1f, MathF.Max(2f, size * 0.07f), lineHeight * 0.8f), c);
                caretIndex = -1;
            }
            consumed += line.Length;
            y += lineHeight;
        }
    }

    void DrawEntryText(UiTextEntry entry, UiText? label, UiDrawItem item, RectF rect, float pxPerUnit)
    {
        var style = label ?? new UiText { FontSize = 36, Color = new Rgba(0.1f, 0.1f, 0.12f), Alignment = UiAlignment.MiddleLeft, Wrap = false };
        if (label == null) rect = new RectF(rect.X + 10 * pxPerUnit, rect.Y, rect.Width - 20 * pxPerUnit, rect.Height);
        bool caretOn = entry.IsFocused && (int)(Raylib.GetTime() * 2.0) % 2 == 0;
        if (entry.Text.Length == 0 && !string.IsNullOrEmpty(entry.Placeholder))
        {
            DrawText(entry.Placeholder, style, item, rect, pxPerUnit, style.Color with { A = style.Color.A * 0.45f });
            if (caretOn) DrawText("", style, item, rect, pxPerUnit, style.Color, 0);
            return;
        }
        DrawText(entry.Text, style, item, rect, pxPerUnit, style.Color, caretOn ? entry.CaretPosition : -1);
    }

    void SetScissor(RectF? clip, Mapper map, int width, int height, RectF? showing = null)
    {
        RectF? want = clip.HasValue ? map.Invoke(clip.Value) : null;
        if (showing is { } s) want = want is { } c ? c.Intersect(s) : s;
        if (want == _scissor) return;
        EndScissor();
        if (want is { } r)
        {
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            int w = (int)MathF.Ceiling(r.XMax) - x, h = (int)MathF.Ceiling(r.YMax) - y;
            x = Math.Clamp(x, 0, width); y = Math.Clamp(y, 0, height);
            Raylib.BeginScissorMode(x, y, Math.Max(0, Math.Min(w, width - x)), Math.Max(0, Math.Min(h, height - y)));
            _scissor = want;
        }
    }

    void EndScissor()
    {
        if (_scissor == null) return;
        Raylib.EndScissorMode();
        _scissor = null;
    }
}
