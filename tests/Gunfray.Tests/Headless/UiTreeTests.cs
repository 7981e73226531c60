/*
 * Pins where a screen canvas places its nodes and which node gets the pointer's events. Pointer
 * tests load the scene made by Build, drive the pointer through the Harness or its Input, and read
 * back what each Recorder wrote. Layout tests build a small tree of their own and compare
 * rectangles. Positions are in reference pixels on a canvas of 1920 by 1080, except where window
 * pixels are converted.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class UiTreeTests
{
    /// <summary>
    /// Writes down each call under its node's name, so one list shows both who was called and in
    /// what order. Drag deltas are summed to compare with the whole pointer path.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Calls = new();
        public Vector2 Dragged;
        public void OnPointerDown(PointerEvent e) => Calls.Add($"{Name}:down@{e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEvent e) { Calls.Add($"{Name}:drag"); Dragged += e.Delta; }
        public void OnPointerUp(PointerEvent e) => Calls.Add($"{Name}:up");
        public void OnPointerClick(PointerEvent e) => Calls.Add($"{Name}:click");
    }

    sealed class Board
    {
        public readonly List<string> Calls = new();
        public Canvas Back = null!, Front = null!;
        public Recorder Left = null!, Right = null!, Under = null!, Top = null!;
    }

    /// <summary>
    /// Both anchors sit on one point, so SizeDelta is the node's full size and the position is
    /// measured from that point to the pivot.
    /// </summary>
    static UiRect Node(UiRect parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var n = parent.CreateChild(name);
        n.SetAnchors(anchor);
        n.Pivot = pivot;
        n.AnchoredPosition = pos;
        n.SizeDelta = size;
        n.AddComponent<UiImage>();
        return n;
    }

    /// <summary>
    /// On a 1920 by 1080 canvas left spans x 660 to 1060 and right 860 to 1260, both y 440 to 640,
    /// so they overlap from 860 to 1060. Top covers x 1000 to 1100 and y 500 to 600 on the front
    /// canvas. The points pressed in the tests rest on these numbers.
    /// </summary>
    static Board Build(Harness h)
    {
        var b = new Board();
        h.Load(s =>
        {
            b.Back = Canvas.CreateScreenCanvas(s, "Back");
            var root = b.Back.Rect!;
            var under = root.CreateChild("under");
            under.Stretch();
            under.AddComponent<UiImage>();
            b.Under = under.AddComponent<Recorder>();
            var c = new Vector2(0.5f, 0.5f);
            b.Left = Node(root, "left", c, c, new(-100, 0), new(400, 200)).AddComponent<Recorder>();
            b.Right = Node(root, "right", c, c, new(100, 0), new(400, 200)).AddComponent<Recorder>();
            b.Front = Canvas.CreateScreenCanvas(s, "Front", sortOrder: 5);
            b.Top = Node(b.Front.Rect!, "top", Vector2.Zero, Vector2.Zero, new(1000, 500), new(100, 100)).AddComponent<Recorder>();
            // A see-through layer over everything: its group lets the pointer through.
            var ghost = b.Front.Rect!.CreateChild("ghost");
            // Ghost covers the whole front canvas and has a Recorder, so without its group's
            // setting it would take presses meant for the nodes beneath.
            ghost.Stretch();
            ghost.AddComponent<UiImage>();
            ghost.AddComponent<Recorder>();
            ghost.AddComponent<UiGroup>().BlocksRaycasts = false;
        });
        return b;
    }

    /// <summary>
    /// Joins the lists node by node, not in time order, which is enough while one node gets all the
    /// events. Ghost is left out, so a press it swallowed shows up as missing calls.
    /// </summary>
    static IEnumerable<string> All(Board b) => new[] { b.Under, b.Left, b.Right, b.Top }.SelectMany(r => r.Calls);

    [Theory]
    [InlineData(900, 540, "right")]   // where the siblings overlap the later one is on top
    [InlineData(700, 540, "left")]
    [InlineData(1050, 550, "top")]    // the higher sort order wins over both
    [InlineData(100, 100, "under")]   // the see-through group passes the press down
    public void A_press_drag_and_release_reach_the_topmost_node_under_the_pointer(float x, float y, string expected)
    {
        using var h = new Harness();
        var b = Build(h);
        // Four steps give the four drags expected below. The path ends near a corner that only
        // under covers among the recorded nodes, so the other three get no click.
        h.Drag(new(x, y), new(5, 1075), steps: 4);
        Assert.Equal(
            new[] { $"{expected}:down@{x},{y}", $"{expected}:drag", $"{expected}:drag", $"{expected}:drag", $"{expected}:drag", $"{expected}:up" }
                .Concat(expected == "under" ? new[] { "under:click" } : Array.Empty<string>()), // released over itself
            All(b));
        var receiver = new[] { b.Under, b.Left, b.Right, b.Top }.Single(r => r.Name == expected);
        // The deltas must add up to the whole path: from (900, 540) to (5, 1075) that is (-895,
        // 535), with no step lost or counted twice.
        Assert.Equal(new Vector2(5 - x, 1075 - y), receiver.Dragged);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_node_and_sort_order_decides_overlap()
    {
        using var h = new Harness();
        var b = Build(h);
        h.Click(new(1050, 550));
        Assert.Equal(new[] { "top:down@1050,550", "top:up", "top:click" }, All(b));
        b.Top.Calls.Clear();
        // This puts the front canvas below the back one, so the same point now hits right, the
        // later of the two siblings there.
        b.Front.SortOrder = -1;
        h.PointerDown(new(1050, 550));
        // The release is over left, outside right's span. Right still gets the drag and the up
        // because it took the press, but no click, and left hears nothing.
        h.PointerUp(new(700, 540));
        Assert.Equal(new[] { "right:down@1050,550", "right:drag", "right:up" }, All(b));
        Assert.Empty(b.Left.Calls);
    }

    [Fact]
    public void A_press_and_release_between_two_steps_still_clicks()
    {
        using var h = new Harness();
        var b = Build(h);
        // Goes straight to the input so that both button changes come before a single step.
        // Looking only at the button's state at the step would miss the press.
        h.Input.SetPointerPosition(h.ToWindow(new(700, 540)));
        h.Input.SetPointerButton(true);
        h.Input.SetPointerButton(false);
        h.Step();
        Assert.Equal(new[] { "left:down@700,540", "left:up", "left:click" }, All(b));
    }

    /// <summary>
    /// An edge is anchor * canvas + position - pivot * size, so the second row gives 1920 - 10 -
    /// 100 = 1810. Between spread anchors the size is added to the span: 1920 - 40 = 1880. In a
    /// square window, match 1 keeps the reference height (1080 by 1080) and match 0 the reference
    /// width (1920 by 1920).
    /// </summary>
    [Theory]
    // window w, h, match, anchorMin, anchorMax, pivot, pos, size -> rect x, y, w, h
    [InlineData(1920, 1080, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1920, 1080, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1810f, 1010f, 100f, 50f)]
    [InlineData(1920, 1080, 0.5f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 200f, 100f, 860f, 980f, 200f, 100f)]
    [InlineData(1000, 1000, 1f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1080f)]
    [InlineData(1000, 1000, 0f, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1920f)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_reference_pixels(int ww, int wh, float match,
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float sx, float sy,
        float ex, float ey, float ew, float eh)
    {
        using var h = new Harness();
        h.Input.SetWindowSize(ww, wh);
        UiRect n = null!;
        h.Load(s =>
        {
            var canvas = Canvas.CreateScreenCanvas(s, "C");
            canvas.MatchWidthOrHeight = match;
            n = canvas.Rect!.CreateChild("n");
            n.AnchorMin = new(aminX, aminY);
            n.AnchorMax = new(amaxX, amaxY);
            n.Pivot = new(px, py);
            n.AnchoredPosition = new(x, y);
            n.SizeDelta = new(sx, sy);
        });
        var r = n.GetScreenRect();
        // Rounded to three decimals because RectF equality is exact and the scaling may leave
        // float noise.
        Assert.Equal(new RectF(ex, ey, ew, eh), new RectF(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    [Fact]
    public void Scale_shrinks_a_node_and_its_children_towards_its_pivot_and_local_points_convert_back()
    {
        using var h = new Harness();
        UiRect panel = null!, child = null!;
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            panel = root.CreateChild("panel");
            panel.SizeDelta = new(400, 200);
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            child = panel.CreateChild("child");
            child.Stretch();
            // Stretched over the 400 wide panel and 100 narrower, the child is 300 wide, then
            // halved by the panel's scale to 150. Centred on 960, it starts at 885.
            child.SizeDelta = new(-100, 0);
        });
        Assert.Equal(new RectF(860, 490, 200, 100), panel.GetScreenRect());
        Assert.Equal(new RectF(885, 490, 150, 100), child.GetScreenRect());
        // The point lies 75 pixels right of the child's pivot at (960, 540); undoing the 0.5 scale
        // gives 150 local units.
        Assert.True(child.ScreenPointToLocal(new(1035, 540), out var local));
        Assert.Equal(new Vector2(150, 0), local);
        Assert.Equal(new Vector2(1035, 540), child.LocalToScreen(local));
    }

    [Fact]
    public void A_scaled_window_maps_pointer_pixels_to_reference_pixels()
    {
        using var h = new Harness();
        var b = Build(h);
        // Half the reference size on both axes, so one window pixel is two canvas pixels: x 350
        // becomes 700. Y 270 is mid-height and becomes 540 counted from either edge.
        h.Input.SetWindowSize(960, 540);
        h.Input.SetPointerPosition(new Vector2(350, 270)); // window pixels, Y down
        h.Input.SetPointerButton(true);
        h.Step();
        Assert.Equal(new[] { "left:down@700,540" }, All(b));
        // The conversions are also checked directly in both directions, apart from the press that
        // relied on them.
        Assert.Equal(new Vector2(700, 540), b.Back.WindowToCanvas(new Vector2(350, 270)));
        Assert.Equal(new Vector2(350, 270), b.Back.CanvasToWindow(new Vector2(700, 540)));
    }
}
