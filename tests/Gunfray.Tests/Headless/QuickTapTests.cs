using System.Numerics;
using Gunfray.Desktop.Input;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A press and its release that come between two frames (a quick touchpad tap): the window's button state
/// alone shows nothing, so the desktop input hands the engine both, and the button under the pointer clicks.
/// </summary>
public class QuickTapTests
{
    sealed class TapWorld : IDisposable
    {
        public TapWorld()
        {
            H.Load(s =>
            {
                var root = Canvas.CreateScreenCanvas(s, "C").Rect!;
                var b = root.CreateChild("Button");
                b.SetAnchors(Vector2.Zero);
                b.Pivot = Vector2.Zero;
                b.AnchoredPosition = new Vector2(100, 100);
                b.SizeDelta = new Vector2(200, 80);
                b.AddComponent<UiImage>();
                b.AddComponent<UiButton>().onClick.AddListener(() => Clicks++);
            });
            Desktop = new DesktopInput(H.Engine);
            H.StepSeconds(1f);
        }

        public Harness H { get; } = new();

        public DesktopInput Desktop { get; }

        public int Clicks;

        /// <summary>One drawn frame: the button's state at its end and the presses and releases during it.</summary>
        public void Frame(bool held, int presses = 0, int releases = 0)
        {
            var at = H.ToWindow(new Vector2(150, 130));
            H.Input.SetPointerPosition(at);
            Desktop.PointerButton(H.Input, at, held, (presses, releases));
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_once()
    {
        using var w = new TapWorld();
        w.Frame(held: false, presses: 1, releases: 1);
        Assert.Equal(1, w.Clicks);
        w.Frame(held: false);
        Assert.Equal(1, w.Clicks);
        Assert.Null(w.H.Engine.Ui.PressedNode);
    }

    [Fact]
    public void A_held_press_let_go_and_pressed_again_within_one_frame_clicks_and_starts_a_new_press()
    {
        using var w = new TapWorld();
        w.Frame(held: true, presses: 1);
        Assert.Equal(0, w.Clicks);
        w.Frame(held: true, presses: 1, releases: 1);
        Assert.Equal(1, w.Clicks);
        Assert.NotNull(w.H.Engine.Ui.PressedNode);
        w.Frame(held: false, releases: 1);
        Assert.Equal(2, w.Clicks);
    }

    [Fact]
    public void The_shipped_raylib_names_the_windowing_function_the_tap_counter_hooks()
    {
        if (!OperatingSystem.IsLinux()) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = MouseButtonEvents.ElfSymbols.Read(lib, ["InitWindow", "glfwSetMouseButtonCallback"]);
        Assert.Equal(2, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }
}
