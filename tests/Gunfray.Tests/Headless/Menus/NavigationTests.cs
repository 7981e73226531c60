/*
 * Checks moving the focus by keys and gamepad, mostly on Board, a small scene made for it, and at
 * the end on the real home screen. Board.Key presses a key and steps a frame, after which a test
 * reads the focused control, the recorded clicks or the scroll position. The focus starts out
 * hidden, and the first key only shows it, so a test needs one extra key press before moving or
 * clicking, unless it sets the focus itself. Board's modal is built with the scene but inactive
 * until a test turns it on.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Menus;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Tests.Headless.Menus;

/// <summary>Keys and the gamepad move a visible focus over whatever can be clicked now.</summary>
public class NavigationTests
{
    /// <summary>A 3 x 2 grid of buttons, a modal panel with two buttons over it, and a strip that scrolls.</summary>
    sealed class Board : IDisposable
    {
        public readonly Harness H = new();
        public readonly UiButton[,] Grid = new UiButton[3, 2];
        /// <summary>
        /// Holds the name of each clicked button in order, so a test can tell a wrong click from a
        /// missing or doubled one.
        /// </summary>
        public readonly List<string> Clicks = new();
        public SceneObject Modal = null!;
        public UiButton ModalOk = null!, ModalCancel = null!;
        public UiScrollView Strip = null!;
        public readonly List<UiButton> Tiles = new();
        public int Backs;

        public Board()
        {
            H.Load(scene =>
            {
                var root = Canvas.CreateScreenCanvas(scene, "Ui").Rect!;
                // x counts columns to the right and y counts rows downwards, so Grid[0, 1] is the
                // button below Grid[0, 0] and is named "01".
                for (int x = 0; x < 3; x++)
                    for (int y = 0; y < 2; y++)
                        Grid[x, y] = Button(Node(root, $"B{x}{y}", new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(300 + 400 * x, -200 - 250 * y), new Vector2(300, 150)), $"{x}{y}");

                var view = Node(root, "Strip", new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 50), new Vector2(800, 200));
                Strip = view.SceneObject.AddComponent<UiScrollView>();
                Strip.Vertical = false;
                var content = view.CreateChild("Content");
                content.AnchorMin = new Vector2(0, 0);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, 0.5f);
                // Ten tiles 200 apart make 2000 units of content in a view 800 wide, so most tiles
                // start outside the view and 1200 units can be scrolled.
                content.SizeDelta = new Vector2(2000, 0);
                Strip.Content = content;
                for (int i = 0; i < 10; i++)
                    Tiles.Add(Button(Node(content, "T" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200 * i, 0), new Vector2(180, 180)), "T" + i));

                // The modal is added last and covers the whole canvas with an image that takes
                // raycasts, so while it is active the buttons behind it cannot be reached.
                var modal = Fill(root, "Modal");
                Image(modal, null, new Rgba(0, 0, 0, 0.5f), raycast: true);
                ModalOk = Button(Node(modal, "Ok", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(300, 120)), "ok");
                ModalCancel = Button(Node(modal, "Cancel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(300, 120)), "cancel");
                // Ok asks for the first focus, so the test can predict where the focus lands when
                // the modal opens.
                ModalOk.FocusFirst = true;
                // The back key reaches the modal through this handler. The counter shows whether a
                // later back key is still delivered to a closed panel.
                modal.SceneObject.AddComponent<UiBackHandler>().onBack.AddListener(() =>
                {
                    Backs++;
                    modal.SceneObject.SetActive(false);
                });
                Modal = modal.SceneObject;
                Modal.SetActive(false);
            });
            // One frame lets the new scene settle before a test sends its first key.
            H.Step();
        }

        UiButton Button(UiRect node, string name)
        {
            Image(node, null, Rgba.White, raycast: true);
            var b = node.SceneObject.AddComponent<UiButton>();
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public UiSelectable? Focus => H.Engine.Ui.Navigation.Focused;

        public void Key(Key key)
        {
            H.PressKey(key);
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_first_key_shows_the_focus_then_arrows_move_it_to_the_neighbour_and_enter_clicks()
    {
        using var b = new Board();
        Assert.Null(b.Focus);
        // The first key picks the top left button and highlights it without moving further down or
        // clicking.
        b.Key(Key.Down);
        Assert.Same(b.Grid[0, 0], b.Focus);
        Assert.True(b.Grid[0, 0].HasNavigationFocus);
        Assert.Equal(UiSelectableState.Highlighted, b.Grid[0, 0].State);
        Assert.Empty(b.Clicks);

        b.Key(Key.Right);
        Assert.Same(b.Grid[1, 0], b.Focus);
        Assert.False(b.Grid[0, 0].HasNavigationFocus);
        // The gamepad's direction pad must move the focus just as the arrow keys do.
        b.Key(Key.GamepadDown);
        Assert.Same(b.Grid[1, 1], b.Focus);
        b.Key(Key.Left);
        Assert.Same(b.Grid[0, 1], b.Focus);
        // There is nothing further left, so the focus stays where it is and does not wrap as Tab
        // does.
        b.Key(Key.Left);
        Assert.Same(b.Grid[0, 1], b.Focus);
        b.Key(Key.Enter);
        b.Key(Key.GamepadA);
        // Enter and the gamepad's A button each click once.
        Assert.Equal(new[] { "01", "01" }, b.Clicks);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_shift_tab_walks_back_wrapping()
    {
        using var b = new Board();
        b.Key(Key.Tab);
        var order = new List<UiSelectable>();
        // There are 16 stops: six grid buttons and ten strip tiles. Each pass records the focus
        // and then moves on, so the last Tab has gone round to the first stop again.
        for (int i = 0; i < 16; i++)
        {
            order.Add(b.Focus!);
            b.Key(Key.Tab);
        }
        Assert.Equal(new UiSelectable[] { b.Grid[0, 0], b.Grid[1, 0], b.Grid[2, 0], b.Grid[0, 1], b.Grid[1, 1], b.Grid[2, 1] }, order.Take(6));
        Assert.Same(order[0], b.Focus);
        Assert.Equal(16, order.Distinct().Count());
        // Shift is held while Tab is pressed and released afterwards. From the first stop, going
        // back must wrap to the sixteenth.
        b.H.Input.PressKey(Key.LeftShift);
        b.Key(Key.Tab);
        b.H.Input.ReleaseKey(Key.LeftShift);
        Assert.Same(order[15], b.Focus);
    }

    [Fact]
    public void A_modal_panel_keeps_the_focus_and_escape_closes_it_then_the_focus_returns_to_the_screen()
    {
        using var b = new Board();
        b.Key(Key.Down);
        b.Modal.SetActive(true);
        b.H.Step();
        // The focus leaves the grid for the modal without a key press, because the grid can no
        // longer be clicked.
        Assert.Same(b.ModalOk, b.Focus);
        b.Key(Key.Left);
        Assert.Same(b.ModalCancel, b.Focus);
        // Nothing in the modal lies above Cancel, so the focus stays there. Landing on a grid
        // button would mean that the modal lets the focus out.
        b.Key(Key.Up);
        Assert.Same(b.ModalCancel, b.Focus);
        Assert.DoesNotContain(b.Grid[0, 0], b.H.Engine.Ui.Navigation.Candidates());

        b.Key(Key.GamepadB);
        Assert.Equal(1, b.Backs);
        Assert.False(b.Modal.ActiveSelf);
        // The button that held the focus is gone, so it must move to one that can be clicked now.
        Assert.Contains(b.Focus, b.Grid.Cast<UiSelectable>());
        // The modal is inactive, so Escape finds no handler and the count stays at 1.
        b.Key(Key.Escape);
        Assert.Equal(1, b.Backs);
    }

    [Fact]
    public void Walking_along_a_strip_scrolls_the_focused_tile_into_view()
    {
        using var b = new Board();
        // Sets the focus directly, so all nine key presses below move it, from tile 0 to tile 9.
        b.H.Engine.Ui.Navigation.SetFocus(b.Tiles[0]);
        for (int i = 1; i < 10; i++) b.Key(Key.Right);
        Assert.Same(b.Tiles[9], b.Focus);
        // The last tile spans 1800 to 1980 in the content. To show its right edge, the 800 wide
        // view must scroll at least 1180 of the 1200 units, about 0.98.
        Assert.True(b.Strip.HorizontalNormalizedPosition > 0.9f);
        var view = b.Strip.SceneObject.GetComponent<UiRect>()!.GetScreenRect();
        var tile = b.Tiles[9].Rect!.GetScreenRect();
        // The whole tile must be inside the view; half a unit is allowed for rounding.
        Assert.True(tile.XMax <= view.XMax + 0.5f && tile.XMin >= view.XMin - 0.5f);
    }

    [Fact]
    public void A_mouse_press_hides_the_focus_and_the_next_key_shows_it_where_it_was()
    {
        using var b = new Board();
        b.Key(Key.Down);
        b.Key(Key.Right);
        // The point is away from the buttons, so the press hides the focus without adding a click.
        b.H.Click(new Vector2(1700, 100));
        Assert.False(b.H.Engine.Ui.Navigation.FocusVisible);
        Assert.False(b.Grid[1, 0].HasNavigationFocus);
        // With the focus hidden, Enter only brings it back to the same button. It must not click
        // something the player could not see was selected.
        b.Key(Key.Enter);
        Assert.Same(b.Grid[1, 0], b.Focus);
        Assert.Empty(b.Clicks);
    }

    [Fact]
    public void A_slider_takes_the_arrows_along_it_and_lets_the_others_move_on()
    {
        using var h = new Harness();
        UiSlider slider = null!;
        UiButton below = null!;
        h.Load(scene =>
        {
            var root = Canvas.CreateScreenCanvas(scene, "Ui").Rect!;
            var s = Node(root, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(600, 60));
            Image(s, null, Rgba.White, raycast: true);
            slider = s.SceneObject.AddComponent<UiSlider>();
            slider.Value = 0.5f;
            var bn = Node(root, "Below", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(300, 100));
            Image(bn, null, Rgba.White, raycast: true);
            below = bn.SceneObject.AddComponent<UiButton>();
        });
        h.Step();
        h.Engine.Ui.Navigation.SetFocus(slider);
        h.PressKey(Key.Right);
        h.Step();
        // One press along the slider changes its value by 0.1 and keeps the focus on it.
        Assert.Equal(0.6f, slider.Value, 3);
        // Down runs across the slider, so it moves the focus on to the button below.
        h.PressKey(Key.Down);
        h.Step();
        Assert.Same(below, h.Engine.Ui.Navigation.Focused);
    }

    [Fact]
    public void The_home_screen_is_driven_by_keys_alone_from_the_tutorial_to_a_selected_skin()
    {
        using var w = new HomeWorld();
        Assert.True(w.Home.tutorialPanel.ActiveSelf);
        // The first Enter shows the focus in the tutorial and the second clicks the focused
        // button, which closes the panel. The wait then covers its closing clip.
        w.Key(Key.Enter);
        w.Key(Key.Enter);
        w.H.StepSeconds(0.4f);
        Assert.False(w.Home.tutorialPanel.ActiveSelf);
        // The focus, still shown, lands on the first mode; the way to customization is to its left.
        w.H.Step();
        var nav = w.H.Engine.Ui.Navigation;
        Assert.Equal("AllVsAll", nav.Focused!.SceneObject.Name);
        w.Key(Key.Left);
        Assert.Equal("Customize", nav.Focused!.SceneObject.Name);
        w.Key(Key.Enter);
        w.H.StepSeconds(0.4f);
        Assert.True(w.Customization.SceneObject.ActiveSelf);
        while (nav.Focused is not { } f || f.GetComponent<SkinSelector>() == null) w.Key(Key.Down);
        // Two steps to the right and Enter choose skin 2 for model 0, which is read from the
        // player record and not from the screen.
        w.Key(Key.Right);
        w.Key(Key.Right);
        w.Key(Key.Enter);
        Assert.Equal(2, w.Player.GetSkinForModel(0));
        // Escape closes the customization screen too, and the wait again lets the closing clip
        // finish before the check.
        w.Key(Key.Escape);
        w.H.StepSeconds(0.4f);
        Assert.False(w.Customization.SceneObject.ActiveSelf);
    }
}
