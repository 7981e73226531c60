using Gunfray.Core;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Shell;
using Gunfray.Startup;
using Gunfray.State;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Every text of every screen fits its box, in both languages, at the smallest window and at full HD:
/// each scene is built headless, every text node (shown or not, in every text a key or a state gives it)
/// is laid out with the window's own font metrics and layout, under the node's own policy (wrapping,
/// shrinking to fit down to its smallest size), and must end inside its rectangle.
/// </summary>
public sealed class TextFitTests
{
    static readonly Lazy<FontSet> Fonts = new(() => FontSet.ForMeasuring(new EngineLog(null, false, TimeProvider.System)));

    readonly TextLayout _layout = new(Fonts.Value);

    public static TheoryData<string, int, int> Cases => new()
    {
        { "English", 800, 600 },
        { "Spanish", 800, 600 },
        { "English", 1920, 1080 },
        { "Spanish", 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_every_screen_fits_its_box(string language, int width, int height)
    {
        var misfits = new SortedSet<string>(StringComparer.Ordinal);
        using (var run = new Run(language, width, height))
        {
            run.Load(StartupScene.Name);
            Check(run, "start", misfits);
            CheckStates(run, misfits);
            run.Load(SceneLoader.HomeScene);
            Check(run, "home", misfits);
            CheckStates(run, misfits);
            WithBanner(run, () => Check(run, "home over the banner", misfits));
            CheckAdverts(run, misfits);
            foreach (var mode in new[] { GAME_MODE.ALL, GAME_MODE.ROYALE })
            {
                run.GM.SetGameMode(mode);
                run.Load("MapDay");
                run.Scene.FindObjectOfType<MatchUIController>()!.FillEndMatchPanel();
                Check(run, "match " + mode, misfits);
                CheckStates(run, misfits);
                WithBanner(run, () => Check(run, $"match {mode} over the banner", misfits));
            }
        }
        Assert.True(misfits.Count == 0, $"{misfits.Count} texts overflow their box ({language}, {width} x {height}):\n" + string.Join("\n", misfits));
    }

    [Fact]
    public void After_a_language_change_the_home_screen_and_the_banner_read_as_if_built_in_that_language()
    {
        static Dictionary<string, string> Shown(Run run)
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var canvas in run.H.Engine.Ui.Canvases)
                foreach (var t in canvas.SceneObject.GetComponentsInChildren<UiText>())
                    texts[Path(t.SceneObject)] = t.Text;
            return texts;
        }
        static Run Home(string language)
        {
            var run = new Run(language, 1920, 1080);
            run.Load(SceneLoader.HomeScene);
            var network = Network(run);
            HouseAdViews.Banner(network.Root, network.CreateBanner("follow", BANNERPOSITION.BOTTOM), HouseAdCreatives.All(null)[1]);
            run.H.Step();
            return run;
        }
        using var spanish = Home("Spanish");
        using var switched = Home("English");
        switched.GM.GetSettings().SetSelectedLanguage(1);
        switched.H.Step();
        var want = Shown(spanish);
        var have = Shown(switched);
        Assert.Contains(have.Keys, k => k.EndsWith("/Banner/Content/Title", StringComparison.Ordinal));
        Assert.True(have.Keys.Count(want.ContainsKey) > 30, $"the two homes show the same texts: {have.Count} and {want.Count}, {have.Keys.Count(want.ContainsKey)} alike");
        var stale = have.Where(p => want.TryGetValue(p.Key, out var w) && w != p.Value).Select(p => $"{p.Key}: \"{p.Value}\" for \"{want[p.Key]}\"").ToList();
        Assert.True(stale.Count == 0, "Texts left in the old language:\n" + string.Join("\n", stale));
    }

    /// <summary>A headless run of the game over its real scenes, in a window of the given size and language.</summary>
    sealed class Run : IDisposable
    {
        public Run(string language, int width, int height)
        {
            H = new Harness();
            H.Input.SetWindowSize(width, height);
            H.Load(_ => { }, "Boot");
            GM = GameStart.GameState(H.Engine)!;
            GM.GetSettings().SetSelectedLanguage(language == "Spanish" ? 1 : 0);
            SceneCatalog.RegisterAll(H.Engine);
        }

        public Harness H { get; }

        public GameManager GM { get; }

        public Scene Scene => H.Engine.ActiveScene!;

        public void Load(string scene)
        {
            H.Engine.Scenes.LoadSceneNow(scene);
            H.Step(2);
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The texts screens write from keys as their state changes (a tutorial scheme, a status line, a pop-up,
    /// an error), each key measured in the box that shows it.
    /// </summary>
    void CheckStates(Run run, ISet<string> misfits)
    {
        void Keys(Component? owner, UiText? text, params string[] keys)
        {
            if (owner == null || text == null) return;
            var canvas = text.SceneObject.GetComponent<UiRect>()!.Canvas!;
            foreach (var key in keys)
                if (Misfit(canvas, text.SceneObject.GetComponent<UiRect>()!, text, GameManager.LocalizationOf(text.Engine).GetString(key).Replace("{0}", "Wolfgang", StringComparison.Ordinal)) is { } why)
                    misfits.Add($"state: {Path(text.SceneObject)} {key} {why}");
        }
        static string[] Numbered(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

        foreach (var t in Find<Gunfray.Menus.TutorialPanel>(run))
        {
            Keys(t, t.schemeName, Numbered("Settings.Control", 4));
            Keys(t, t.keyboard, Numbered("Tutorial.Keys", 4));
            Keys(t, t.mouse, Numbered("Tutorial.Mouse", 4));
            Keys(t, t.gamepad, Numbered("Tutorial.Pad", 4));
        }
        foreach (var h in Find<Gunfray.Menus.HomeUIController>(run))
        {
            Keys(h, h.modeTitle, "Home.AllVsAll", "Home.Royale");
            Keys(h, h.mapName, Enum.GetNames<MAPS>().Select(m => "Map." + m).ToArray());
        }
        foreach (var l in Find<Gunfray.Menus.LeaderboardUIController>(run))
            Keys(l, l.statusText, "Leaderboard.Loading", Gunfray.Menus.LeaderboardUIController.OfflineKey, Gunfray.Menus.LeaderboardUIController.FailedKey, Gunfray.Menus.LeaderboardUIController.AloneKey);
        foreach (var p in Find<PopUpManager>(run))
        {
            Keys(p, p.title, "PopUp.LoginError", "PopUp.AccountExists", "PopUp.NoInternet", "PopUp.Reward", "Home.QuitTitle", "Links.OpenFailed");
            Keys(p, p.desc, "PopUp.ServiceLoginError", "PopUp.ServiceAccountExists", "PopUp.AdNotReady", "PopUp.RewardDesc", "Home.QuitDesc", "Links.OpenFailedDesc");
        }
        foreach (var i in Find<InitController>(run))
        {
            Keys(i, i.errorText, new[] { 1000, 1009, 1058, 1193, 1234, 0 }.Select(c => InitController.NameErrorKey(c) ?? InitController.GenericNameErrorKey).ToArray());
            Keys(i, i.statusText, "Label.Connecting", "Label.NoConnection", "Label.LoadingProgress", "Label.LoadFailed");
        }
        foreach (var m in Find<MatchUIController>(run)) Keys(m, m.clockCaption, "Match.TimeLeft", "Match.Alive");
    }

    static List<T> Find<T>(Run run) where T : class =>
        [.. run.Scene.FindObjectsOfType<T>(includeInactive: true), .. run.H.Engine.PersistentScene.FindObjectsOfType<T>(includeInactive: true)];

    /// <summary>The screens laid out above a bottom banner, as they are while one shows.</summary>
    static void WithBanner(Run run, Action check)
    {
        var network = Network(run);
        var banner = HouseAdViews.Banner(network.Root, network.CreateBanner("fit", BANNERPOSITION.BOTTOM), HouseAdCreatives.All(null)[0]);
        run.H.Engine.Ui.BottomStrip = banner.GetComponent<UiRect>();
        check();
        run.H.Engine.Ui.BottomStrip = null;
        run.H.Engine.Destroy(banner);
        run.H.Step();
    }

    static HouseAdNetwork Network(Run run) =>
        run.H.Engine.PersistentScene.FindObjectOfType<HouseAdNetwork>() ?? throw new InvalidOperationException("No house network in the run.");

    /// <summary>Every house advert as banner, interstitial and rewarded card, with the card's status lines.</summary>
    void CheckAdverts(Run run, ISet<string> misfits)
    {
        var network = Network(run);
        // Without a game state: every map and the skin advert, owned or not.
        foreach (var creative in HouseAdCreatives.All(null))
        {
            var banner = HouseAdViews.Banner(network.Root, network.CreateBanner("fit", BANNERPOSITION.BOTTOM), creative);
            var interstitial = HouseAdViews.Interstitial(network.Root, network.CreateInterstitial("fit"), creative, network);
            var rewarded = HouseAdViews.Rewarded(network.Root, network.Rewarded("fit"), creative, network);
            var card = rewarded.GetComponent<HouseAdCard>()!;
            foreach (var text in network.Root.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
                CheckText(network.Canvas, text, "adverts", misfits);
            foreach (var status in new[] { string.Format(System.Globalization.CultureInfo.InvariantCulture, card.rewardInText, 5), card.rewardEarnedText })
            {
                card.statusText!.Text = status;
                CheckText(network.Canvas, card.statusText, "rewarded status", misfits);
            }
            foreach (var view in new[] { banner, interstitial, rewarded }) run.H.Engine.Destroy(view);
            run.H.Step();
        }
    }

    void Check(Run run, string where, ISet<string> misfits)
    {
        foreach (var canvas in run.H.Engine.Ui.Canvases)
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsRoot) continue;
            foreach (var text in canvas.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
                CheckText(canvas, text, where, misfits);
        }
    }

    void CheckText(Canvas canvas, UiText text, string where, ISet<string> misfits)
    {
        var node = text.SceneObject.GetComponent<UiRect>();
        if (node == null || text.SceneObject.GetComponent<UiTextEntry>() != null) return;
        foreach (var s in Shown(text))
            if (Misfit(canvas, node, text, s) is { } why) misfits.Add($"{where}: {Path(text.SceneObject)} \"{s.Replace("\n", "\\n", StringComparison.Ordinal)}\" {why}");
    }

    /// <summary>What the node can show: its key's text in the language, or what the screen wrote in it.</summary>
    static IEnumerable<string> Shown(UiText text)
    {
        var auto = text.SceneObject.GetComponent<AutoLocalizingText>();
        var key = auto is { startingKey.Length: > 0 } ? auto.startingKey : text.Text;
        if (auto != null || GameManager.LocalizationOf(text.Engine).localizationMap.ContainsKey(key)) yield return GameManager.LocalizationOf(text.Engine).GetString(key);
        else if (text.Text.Length > 0) yield return text.Text;
    }

    /// <summary>Why the text does not fit as the window lays it out, or null when it does.</summary>
    string? Misfit(Canvas canvas, UiRect node, UiText text, string s)
    {
        // As the window draws it: the canvas scale times the node's own (a side shrunk to fit a narrow window).
        float scale = canvas.ScaleFactor * node.GetFrame().Scale.Y;
        var rect = canvas.CanvasToWindow(node.GetScreenRect());
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        var laid = _layout.Layout(s, text.Bold, rect, text.FontSize * scale, text.AutoSize, text.MinFontSize * scale, text.MaxFontSize * scale, text.Wrap);
        float tall = laid.Lines.Count * laid.Size * TextLayout.LineSpacing;
        float wide = laid.Widths.Count == 0 ? 0 : laid.Widths.Max();
        if (wide > rect.Width + 0.5f || tall > rect.Height + 0.5f)
            return $"needs {wide:0} x {tall:0} px at {laid.Size:0.#} px in {rect.Width:0} x {rect.Height:0}";
        // The words also keep clear of the sides of the plate or picture they sit on.
        if (Plate(node) is not { } plate) return null;
        var p = canvas.CanvasToWindow(plate.GetScreenRect());
        float margin = PlateMargin * scale;
        float left = text.Alignment switch
        {
            UiAlignment.UpperLeft or UiAlignment.MiddleLeft or UiAlignment.LowerLeft => rect.X,
            UiAlignment.UpperRight or UiAlignment.MiddleRight or UiAlignment.LowerRight => rect.XMax - wide,
            _ => rect.X + (rect.Width - wide) / 2f,
        };
        // A text set flush against one side keeps the padding its layout gave it there; the free ends keep the margin.
        bool flushLeft = text.Alignment is UiAlignment.UpperLeft or UiAlignment.MiddleLeft or UiAlignment.LowerLeft;
        bool flushRight = text.Alignment is UiAlignment.UpperRight or UiAlignment.MiddleRight or UiAlignment.LowerRight;
        float leftGap = flushLeft ? float.MaxValue : left - p.X, rightGap = flushRight ? float.MaxValue : p.XMax - left - wide;
        if (leftGap >= margin - 0.5f && rightGap >= margin - 0.5f) return null;
        return $"comes within {MathF.Min(leftGap, rightGap) / scale:0} px of the side of {plate.SceneObject.Name} (at {laid.Size:0.#} px)";
    }

    /// <summary>Reference pixels of the plate a text keeps clear on each side.</summary>
    const float PlateMargin = 14f;

    /// <summary>The nearest node at or above the text that draws a plate, a picture or a button face.</summary>
    static UiRect? Plate(UiRect node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() != null) return null;
            if (t.SceneObject.GetComponent<UiImage>() is { } img && img.Color.A > 0.2f && t.SceneObject.GetComponent<UiRect>() is { } r) return r;
        }
        return null;
    }

    static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
