using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Shell;
using Gunfray.Startup;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The interface scale on every screen: at the smallest and the largest, in the smallest window and a common
/// one, over the advert banner, every widget of every screen that follows the scale (shown or not) lies in the
/// window above the banner; and the panels grow at the largest while there is room.
/// </summary>
public sealed class InterfaceScaleTests
{
    public static TheoryData<float, int, int> Cases => new()
    {
        { 0.8f, 800, 600 },
        { 1.5f, 800, 600 },
        { 0.8f, 1280, 720 },
        { 1.5f, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_scaled_screen_keeps_its_widgets_in_the_window_above_the_banner(float scale, int width, int height)
    {
        using var h = new Harness();
        h.Input.SetWindowSize(width, height);
        h.Engine.Ui.InterfaceScale = scale;
        h.Load(_ => { }, "Boot");
        GameStart.GameState(h.Engine);
        SceneCatalog.RegisterAll(h.Engine);
        var outside = new SortedSet<string>(StringComparer.Ordinal);
        int checkedCanvases = 0;
        foreach (var scene in new[] { StartupScene.Name, SceneLoader.HomeScene, "MapDay" })
        {
            h.Engine.Scenes.LoadSceneNow(scene);
            h.Step(2);
            if (scene == "MapDay") h.Engine.ActiveScene!.FindObjectOfType<MatchUIController>()!.FillEndMatchPanel();
            var network = h.Engine.PersistentScene.FindObjectOfType<HouseAdNetwork>()!;
            var banner = HouseAdViews.Banner(network.Root, network.CreateBanner("scale", BANNERPOSITION.BOTTOM), HouseAdCreatives.All(null)[0]);
            h.Engine.Ui.BottomStrip = banner.GetComponent<UiRect>();
            foreach (var canvas in h.Engine.Ui.Canvases.Where(c => c.ScalesWithInterface && c.IsRoot).ToArray())
            {
                checkedCanvases++;
                float area = canvas.AreaHeight;
                foreach (var widget in canvas.SceneObject.GetComponentsInChildren<UiSelectable>(includeInactive: true))
                {
                    // A list scrolls what it holds into its view.
                    if (widget.SceneObject.GetComponentInParent<UiScrollView>() != null) continue;
                    var r = canvas.CanvasToWindow(widget.Rect!.GetScreenRect());
                    if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > area + 0.5f)
                        outside.Add($"{scene}: {canvas.SceneObject.Name}/{widget.SceneObject.Name} at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0} (window {width}x{area:0})");
                }
            }
            h.Engine.Ui.BottomStrip = null;
            h.Engine.Destroy(banner);
            h.Step();
        }
        Assert.True(checkedCanvases >= 10, $"only {checkedCanvases} scaled canvases");
        Assert.True(outside.Count == 0, $"{outside.Count} widgets leave the window at {scale:0%}, {width} x {height}:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void A_panel_grows_until_its_card_would_leave_the_window_and_a_full_screen_does_not_grow_past_the_reference_height()
    {
        using var h = new Harness();
        h.Input.SetWindowSize(1280, 720);
        h.Load(s =>
        {
            Canvas.CreateScaledCanvas(s, "Pause", 0, new(840, 700));
            Canvas.CreateScaledCanvas(s, "Home", 0, Canvas.FullScreen);
        });
        var pause = h.Scene.Find("Pause")!.GetComponent<Canvas>()!;
        var home = h.Scene.Find("Home")!.GetComponent<Canvas>()!;
        float plain = home.ScaleFactor;
        foreach (var (scale, pauseGrows, homeGrows) in new[] { (0.8f, 0.8f, 0.8f), (1.2f, 1.2f, 1f), (1.5f, 1.5f, 1f) })
        {
            h.Engine.Ui.InterfaceScale = scale;
            Assert.Equal(pauseGrows, pause.ScaleFactor / plain, 3);
            Assert.Equal(homeGrows, home.ScaleFactor / plain, 3);
        }
        // Never smaller than it was: a card already too tall for the window stays at the plain scale.
        var tall = Canvas.CreateScaledCanvas(h.Scene, "Tall", 0, new(800, 1400));
        Assert.Equal(plain, tall.ScaleFactor, 3);
    }
}
