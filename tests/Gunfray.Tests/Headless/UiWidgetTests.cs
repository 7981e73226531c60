/*
 * Drives UI widgets through a headless Harness and checks what they report: states, events, screen
 * rectangles and draw items. Each test builds its scene inside h.Load, keeps the widgets in
 * locals, then sends pointer, wheel or key input and compares exact results. Positions are canvas
 * units on a 1920 x 1080 screen with y growing upwards, so expected numbers follow from the sizes
 * given at build time. At places a node by its lower-left corner, and BuildList makes the ten-row
 * scrolling list that the layout and scroll tests share.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class UiWidgetTests
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Anchors and pivot both sit at the lower-left corner, so pos is the node's corner measured
    /// from its parent's corner. A button at (100, 100) sized 200 x 80 therefore covers x 100 to
    /// 300 and y 100 to 180, and a pointer at (150, 120) is inside it.
    /// </summary>
    static UiRect At(UiRect parent, string name, Vector2 pos, Vector2 size)
    {
        var n = parent.CreateChild(name);
        n.SetAnchors(Vector2.Zero);
        n.Pivot = Vector2.Zero;
        n.AnchoredPosition = pos;
        n.SizeDelta = size;
        return n;
    }

    [Fact]
    public void A_button_clicks_through_its_label_but_not_under_a_non_interactable_group()
    {
        using var h = new Harness();
        UiButton button = null!;
        UiGroup group = null!;
        int clicks = 0;
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            var panel = At(root, "panel", Vector2.Zero, new(1920, 1080));
            group = panel.AddComponent<UiGroup>();
            var b = At(panel, "button", new(100, 100), new(200, 80));
            b.AddComponent<UiImage>();
            button = b.AddComponent<UiButton>();
            // The label covers the whole button and takes raycasts itself, so the pointer meets
            // the text first; the button reacts only if the event is passed up from child to
            // parent.
            var label = b.CreateChild("label");
            label.Stretch();
            label.AddComponent<UiText>().RaycastTarget = true;
        });
        button.onClick.AddListener(() => clicks++);
        h.PointerMove(new(150, 120));
        Assert.Equal(UiSelectableState.Highlighted, button.State);
        h.PointerDown(new(150, 120));
        Assert.Equal(UiSelectableState.Pressed, button.State);
        h.PointerUp(new(150, 120));
        Assert.Equal(1, clicks);
        h.PointerMove(new(1500, 900));
        Assert.Equal(UiSelectableState.Normal, button.State);
        // The group sits on the panel, not on the button, so the disabled state and the 0.5 alpha
        // checked below must both be found by looking up through the ancestors.
        group.Interactable = false;
        group.Alpha = 0.5f;
        h.Click(new(150, 120));
        Assert.Equal(1, clicks);
        Assert.Equal(UiSelectableState.Disabled, button.State);
        Assert.Equal(0.5f, UiGroup.AlphaOf(button.SceneObject));
        // With the group interactable again the button could be clicked, so a count still at 1
        // shows that the listener is really gone.
        button.onClick.RemoveAllListeners();
        group.Interactable = true;
        h.Click(new(150, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_a_slider_follows_the_drag()
    {
        using var h = new Harness();
        UiToggle a = null!, b = null!;
        UiSlider slider = null!;
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            var g = root.AddComponent<UiToggleGroup>();
            a = At(root, "a", new(0, 0), new(100, 100)).AddComponent<UiToggle>();
            b = At(root, "b", new(200, 0), new(100, 100)).AddComponent<UiToggle>();
            a.Group = g;
            b.Group = g;
            // Set before the listeners are attached below, so this first change is missing from
            // the recorded list.
            a.IsOn = true;
            slider = At(root, "slider", new(500, 500), new(400, 40)).AddComponent<UiSlider>();
            slider.Min = 10;
            slider.Max = 20;
        });
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        h.Click(new(250, 50));
        h.Click(new(250, 50)); // the group keeps one on
        // The first click turns a off before it reports b on, and the order matters here. The
        // second click on b adds nothing, because b is the one left on.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        Assert.True(b.IsOn);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        h.Drag(new(600, 520), new(1200, 520), steps: 2);
        // The slider spans x 500 to 900 for values 10 to 20. Pressing at 600 is a quarter of the
        // way, 10 + 0.25 * 10 = 12.5, and 1200 lies past the right end and clamps to 20, which is
        // reported only once.
        Assert.Equal(new[] { 12.5f, 20f }, values);
    }

    /// <summary>
    /// Builds a 300 x 400 viewport at (100, 100) holding ten button rows in a vertical layout.
    /// Callers run a step before they read positions, so that the layout has been applied.
    /// </summary>
    UiScrollView BuildList(Harness h, out List<UiButton> rows, out UiLayoutGroup layout)
    {
        UiScrollView view = null!;
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out after Load.
        var made = new List<UiButton>();
        UiLayoutGroup lay = null!;
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            var scroll = At(root, "scroll", new(100, 100), new(300, 400));
            view = scroll.AddComponent<UiScrollView>();
            view.Horizontal = false;
            var content = scroll.CreateChild("content");
            // Anchored across the viewport's top edge with the pivot at the top, the content takes
            // the viewport's width and grows downwards as its height is fitted to the rows.
            content.AnchorMin = new(0, 1);
            content.AnchorMax = new(1, 1);
            content.Pivot = new(0.5f, 1);
            content.SizeDelta = new(0, 0);
            lay = content.AddComponent<UiLayoutGroup>();
            lay.Kind = UiLayoutKind.Vertical;
            lay.Spacing = 10;
            lay.Padding = new UiPadding(5, 5, 20, 20);
            lay.ExpandChildWidth = true;
            lay.FitToContent = true;
            view.Content = content;
            for (int i = 0; i < 10; i++)
            {
                var row = content.CreateChild("row" + i);
                // Only the height of 90 survives: ExpandChildWidth replaces the 50 with the
                // viewport's 300 less 5 of padding on each side, 290.
                row.SizeDelta = new(50, 90);
                row.AddComponent<UiImage>();
                made.Add(row.AddComponent<UiButton>());
            }
        });
        rows = made;
        layout = lay;
        return view;
    }

    [Fact]
    public void A_layout_stacks_rows_and_fits_its_content()
    {
        using var h = new Harness();
        BuildList(h, out var rows, out _);
        h.Step();
        // Top of the list is the top of the 400-high viewport at y 500; 20 of padding, rows 90 high, 10 apart.
        Assert.Equal(new RectF(105, 390, 290, 90), rows[0].Rect!.GetScreenRect());
        Assert.Equal(new RectF(105, 290, 290, 90), rows[1].Rect!.GetScreenRect());
        // The fitted height is 20 + 900 + 90 + 20 = 1030, the figure the scroll test uses for its
        // hidden part.
        Assert.Equal(20 + 10 * 90 + 9 * 10 + 20, rows[0].Rect!.ParentNode!.Size.Y);
    }

    /// <summary>
    /// In the grid, LowerRight moves the whole block, not each line: three columns are 320 wide, so
    /// the block starts at 170 - 320 = -150, and the short second line still begins at that left
    /// edge. The row of five is 5 * 100 + 4 * 10 = 540 wide and so starts at -270.
    /// </summary>
    [Theory]
    [InlineData(UiLayoutKind.Grid, UiAlignment.UpperLeft, "-170,70 -60,70 50,70 -170,-40 -60,-40")]
    [InlineData(UiLayoutKind.Grid, UiAlignment.LowerRight, "-150,-60 -40,-60 70,-60 -150,-170 -40,-170")]
    [InlineData(UiLayoutKind.Horizontal, UiAlignment.MiddleCenter, "-270,-50 -160,-50 -50,-50 60,-50 170,-50")]
    public void Grid_and_row_layouts_place_cells_by_alignment(UiLayoutKind kind, UiAlignment alignment, string expected)
    {
        using var h = new Harness();
        var cells = new List<UiRect>();
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            var box = root.CreateChild("box");
            box.SizeDelta = new(340, 340);
            box.AnchoredPosition = new(0, 0);
            var g = box.AddComponent<UiLayoutGroup>();
            g.Kind = kind;
            g.ChildAlignment = alignment;
            // Both kinds of gap are set to 10, so one setup serves the row and the grid cases.
            g.Spacing = 10;
            g.CellSpacing = new(10, 10);
            for (int i = 0; i < 5; i++)
            {
                var c = box.CreateChild("c" + i);
                c.SizeDelta = new(100, 100);
                cells.Add(c);
            }
        });
        h.Step();
        // Lower-left corners relative to the box's centre (the screen's centre); the box spans -170..170.
        // Three 100-wide cells and two gaps fit its width; a row of five overflows it evenly on both sides.
        var got = string.Join(" ", cells.Select(c => c.GetScreenRect()).Select(r => $"{r.X - 960},{r.Y - 540}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_scroll_view_drags_and_wheels_within_its_ends_and_a_drag_cancels_the_row_s_click()
    {
        using var h = new Harness();
        var view = BuildList(h, out var rows, out _);
        h.Step();
        int clicks = 0;
        rows[0].onClick.AddListener(() => clicks++);
        // The normalized position is 1 at the top of the list and 0 at its bottom.
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        h.Drag(new(200, 420), new(200, 520), steps: 4); // pressed on row 0, dragged up 100
        Assert.Equal(0, clicks);
        Assert.False(rows[0].IsPressed);
        // The distance the content can travel, 630: its fitted height less the viewport's.
        // Dragging up by 100 thus lowers the position by 100 / 630, to about 0.841.
        float hidden = 1030 - 400;
        Assert.Equal(1f - 100 / hidden, view.VerticalNormalizedPosition, 4);
        // The pointer travels 2700, far more than the 530 left to scroll, so the position must
        // stop at 0.
        h.Drag(new(200, 300), new(200, 3000), steps: 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        // The raw input takes window coordinates, hence the conversion, and the pointer has to be
        // over the viewport for the wheel to reach it. One notch up moves the content by 60 units.
        h.Input.SetPointerPosition(h.ToWindow(new(200, 300)));
        h.Input.AddWheel(1);
        h.Step();
        Assert.Equal(60 / hidden, view.VerticalNormalizedPosition, 4);
        view.VerticalNormalizedPosition = 1;
        // Rows scrolled out of the viewport can't be pressed, even where nothing covers them.
        view.VerticalNormalizedPosition = 0;
        // At the bottom the content reaches from y 100 to 1130, which puts row 5 at 520 to 610.
        // The point at 560 is on that row but above the viewport's top at 500, while 480 falls on
        // the visible part of row 6.
        Assert.Null(h.Engine.Ui.HitTest(h.ToWindow(new(200, 560))));
        Assert.NotNull(h.Engine.Ui.HitTest(h.ToWindow(new(200, 480))));
    }

    [Fact]
    public void A_text_entry_takes_typing_at_the_caret_within_its_limit_and_ends_on_enter_or_a_press_elsewhere()
    {
        using var h = new Harness();
        UiTextEntry entry = null!;
        h.Load(s =>
        {
            var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
            entry = At(root, "name", new(100, 100), new(400, 60)).AddComponent<UiTextEntry>();
            entry.CharacterLimit = 6;
            // Gives the last click something other than the entry to land on.
            At(root, "backdrop", new(800, 100), new(100, 100)).AddComponent<UiImage>();
        });
        var ended = new List<string>();
        var changed = new List<string>();
        entry.onEndEdit.AddListener(ended.Add);
        entry.onValueChanged.AddListener(changed.Add);
        // Nothing has focus yet, so these characters must not reach the entry.
        h.Type("ignored");
        Assert.Equal("", entry.Text);
        h.Click(new(150, 120));
        Assert.True(entry.IsFocused);
        h.Type("Zoe");
        // The caret moves between "o" and "e", so Backspace removes the "o" and the next letter
        // goes in its place. End then returns the caret to the end, where only "123" fits within
        // six characters.
        h.PressKey(Key.Left);
        h.PressKey(Key.Backspace);
        h.Type("ö");
        h.PressKey(Key.End);
        h.Type("12345");
        Assert.Equal("Zöe123", entry.Text);
        h.PressKey(Key.Enter);
        Assert.False(entry.IsFocused);
        Assert.Equal(new[] { "Zöe123" }, ended);
        // One event comes for each batch of typing or deletion that alters the text, not for each
        // character, and caret moves raise none.
        Assert.Equal(new[] { "Zoe", "Ze", "Zöe", "Zöe123" }, changed);
        h.Click(new(150, 120));
        h.Type("!");
        h.Click(new(850, 150));
        Assert.False(entry.IsFocused);
        Assert.Equal(new[] { "Zöe123", "Zöe123" }, ended); // the limit kept the "!" out
    }

    [Fact]
    public void World_canvases_draw_after_screen_ones_and_group_alpha_multiplies_down()
    {
        using var h = new Harness();
        UiRect bar = null!;
        h.Load(s =>
        {
            var world = s.CreateObject("hp", new Vector3(3, 2, 5));
            var wr = world.AddComponent<UiRect>();
            wr.SizeDelta = new(100, 20);
            world.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            // At a scale of 0.01 the 100 x 20 canvas measures 1 x 0.2 in the world, so its upper
            // right corner (50, 10) lands at (3 + 0.5, 2 + 0.1, 5).
            world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            world.AddComponent<UiGroup>().Alpha = 0.5f;
            bar = wr.CreateChild("bar");
            bar.Stretch();
            bar.AddComponent<UiGroup>().Alpha = 0.5f;
            bar.AddComponent<UiImage>().FillMethod = UiFillMethod.Horizontal;
            Canvas.CreateScreenCanvas(s, "hud", sortOrder: 3);
        });
        var canvases = h.Engine.Ui.Canvases;
        // The world canvas was created first yet is listed last, so creation order does not decide
        // this.
        Assert.Equal(new[] { "hud", "hp" }, canvases.Select(c => c.Name));
        var items = new List<UiDrawItem>();
        h.Engine.Ui.CollectDrawItems(canvases[1], items);
        var item = items.Single(i => i.Node == bar);
        // The canvas's group and the bar's own group each give 0.5, and 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, item.Alpha);
        Assert.Equal(new RectF(-50, -10, 100, 20), item.Rect);
        Assert.Equal(new Vector3(3.5f, 2.1f, 5f), canvases[1].CanvasToWorld(item.Rect.Max));
        var img = bar.GetComponent<UiImage>()!;
        img.FillAmount = 0.25f;
        // A quarter of the width of 100 is kept, measured from the left edge.
        Assert.Equal(new RectF(-50, -10, 25, 20), img.FilledPart(item.Rect));
    }
}
