using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Each palette keeps the colours that must differ apart for the colour vision it is made for: the pair is
/// seen through Machado, Oliveira and Fernandes' (2009) simulation of that vision at full severity, on linear
/// sRGB, and compared in CIELAB (D65). The stated contrast is a CIE76 colour difference of at least 40, far
/// past a just-noticeable one (about 2.3) and well clear of the standard palette's weakest pairs seen by the
/// colour-blind (below 25 for each of the three).
/// </summary>
public class ColourPaletteTests
{
    const double MinimumDifference = 40;

    static readonly Dictionary<ColourVision, double[,]> Simulation = new()
    {
        [ColourVision.Standard] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [ColourVision.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [ColourVision.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [ColourVision.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static (double L, double A, double B) LabAsSeen(Rgba c, ColourVision vision)
    {
        var m = Simulation[vision];
        double[] lin = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var s = new double[3];
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0, 1);
        double x = 0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2];
        double y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        double z = 0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2];
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    static double Difference(Rgba a, Rgba b, ColourVision vision)
    {
        var (l1, a1, b1) = LabAsSeen(a, vision);
        var (l2, a2, b2) = LabAsSeen(b, vision);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    [Theory]
    [InlineData(ColourVision.Standard)]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void Every_pair_that_must_differ_stays_apart_for_the_vision_its_palette_is_for(ColourVision vision)
    {
        var close = ColourPalette.For(vision).PairsThatMustDiffer()
            .Select(p => (p.Name, Difference: Difference(p.A, p.B, vision)))
            .Where(p => p.Difference < MinimumDifference).ToList();
        Assert.True(close.Count == 0, string.Join("; ", close.Select(p => $"{p.Name}: {p.Difference:0.0}")));
    }

    [Theory]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    public void The_standard_palette_is_what_the_colour_blind_palettes_mend(ColourVision vision) =>
        Assert.Contains(ColourPalette.Standard.PairsThatMustDiffer(), p => Difference(p.A, p.B, vision) < MinimumDifference);
}

/// <summary>The palette the player chose reaches the next match: the HUD's bars, the bars over the characters, the kill feed and the pickups' glows.</summary>
public class ChosenPaletteTests
{
    [Fact]
    public void A_match_started_after_choosing_a_palette_is_drawn_in_it()
    {
        using var map = new MapFixtureWith(engine => Accessibility.Of(engine).Vision = ColourVision.Tritanopia);
        var p = ColourPalette.For(ColourVision.Tritanopia);
        var hud = map.Scene.FindObjectOfType<Gunfray.World.PlayerUI>(includeInactive: true)!;
        hud.UpdateHealthArmor();
        Assert.Equal((p.Health, p.Armor), (hud.healthFill.Color, hud.armorFill.Color));
        var feed = map.Scene.FindObjectOfType<Gunfray.World.KillFeed>(includeInactive: true)!;
        Assert.Equal((p.FeedPlayer, p.FeedOther), (feed.playerColor, feed.normalColor));
        var player = map.Scene.FindObjectOfType<Gunfray.Match.Player>(includeInactive: true)!;
        Assert.Equal(p.PlayerBar, player.healthFill!.Color);
        map.H.StepSeconds(1f);
        var glows = map.Scene.FindObjectsOfType<Gunfray.Match.HealthArmorDrop>(includeInactive: true)
            .SelectMany(d => d.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)).Select(e => e.Color).ToHashSet();
        Assert.Contains(p.GlowHealth, glows);
        Assert.DoesNotContain(ColourPalette.Standard.GlowHealth, glows);
    }

    /// <summary>A map scene whose engine is set up by the test before the map is built.</summary>
    sealed class MapFixtureWith : IDisposable
    {
        public MapFixtureWith(Action<GameEngine> before)
        {
            H = new Harness(1);
            before(H.Engine);
            H.Load(scene => scene.CreateObject("GameManager").AddComponent<Gunfray.State.GameManager>(), "Startup");
            Gunfray.Startup.SceneCatalog.RegisterAll(H.Engine);
            Scene = H.Engine.Scenes.LoadSceneNow("MapDay")!;
        }

        public Harness H { get; }

        public Scene Scene { get; }

        public void Dispose()
        {
            H.Engine.Scenes.LoadSceneNow("Empty");
            H.Dispose();
        }
    }
}
