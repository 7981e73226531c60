namespace Gunfray.Engine;

/// <summary>The colour vision a palette is made for.</summary>
public enum ColourVision
{
    Standard = 0,
    Deuteranopia = 1,
    Protanopia = 2,
    Tritanopia = 3,
}

/// <summary>
/// The match's colours that tell things apart: the HUD's health, low health and armour bars, the player's
/// floating bar against the bots', the player's rows in the kill feed and the ranking against the others,
/// and the glows of the health, armour and sac pickups. Each colour-blind palette keeps every such pair far
/// apart for its kind of colour vision (a test simulates it).
/// </summary>
public sealed record ColourPalette(
    Rgba Health, Rgba HealthLow, Rgba Armor, Rgba PlayerBar, Rgba BotBar, Rgba FeedPlayer, Rgba FeedOther,
    Rgba PlayerRow, Rgba GlowHealth, Rgba GlowArmor, Rgba GlowSac)
{
    public static readonly ColourPalette Standard = new(
        Health: new(0.3f, 0.85f, 0.35f), HealthLow: new(0.95f, 0.25f, 0.2f), Armor: new(0.25f, 0.65f, 1f),
        PlayerBar: new(0.3f, 0.85f, 0.35f), BotBar: new(0.95f, 0.3f, 0.25f),
        FeedPlayer: new(0.8f, 0.1f, 0.08f, 0.9f), FeedOther: new(0.05f, 0.07f, 0.12f, 0.85f), PlayerRow: new(1f, 0f, 0f),
        GlowHealth: new(0.35f, 0.95f, 0.4f), GlowArmor: new(0.35f, 0.7f, 1f), GlowSac: new(1f, 0.85f, 0.3f));

    // Red and green run together: blue against orange, with white for armour.
    static readonly ColourPalette RedGreen = new(
        Health: new(0f, 0.45f, 0.7f), HealthLow: new(0.9f, 0.6f, 0f), Armor: new(0.88f, 0.88f, 0.88f),
        PlayerBar: new(0f, 0.45f, 0.7f), BotBar: new(0.9f, 0.6f, 0f),
        FeedPlayer: new(0f, 0.35f, 0.65f, 0.9f), FeedOther: new(0.05f, 0.07f, 0.12f, 0.85f), PlayerRow: new(0f, 0.45f, 0.8f),
        GlowHealth: new(0.1f, 0.5f, 0.9f), GlowArmor: new(0.95f, 0.95f, 0.95f), GlowSac: new(0.95f, 0.7f, 0.1f));

    // Blue and green, yellow and pink run together: teal against red, with white for armour.
    static readonly ColourPalette BlueYellow = new(
        Health: new(0f, 0.62f, 0.62f), HealthLow: new(0.9f, 0.15f, 0.2f), Armor: new(0.9f, 0.9f, 0.9f),
        PlayerBar: new(0f, 0.62f, 0.62f), BotBar: new(0.9f, 0.15f, 0.2f),
        FeedPlayer: new(0.75f, 0.1f, 0.15f, 0.9f), FeedOther: new(0.05f, 0.07f, 0.12f, 0.85f), PlayerRow: new(0.85f, 0.1f, 0.15f),
        GlowHealth: new(0f, 0.7f, 0.7f), GlowArmor: new(0.95f, 0.95f, 0.95f), GlowSac: new(0.95f, 0.3f, 0.35f));

    public static ColourPalette For(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia or ColourVision.Protanopia => RedGreen,
        ColourVision.Tritanopia => BlueYellow,
        _ => Standard,
    };

    /// <summary>The pairs that must never look alike, by name.</summary>
    public IEnumerable<(string Name, Rgba A, Rgba B)> PairsThatMustDiffer()
    {
        yield return ("health / low health", Health, HealthLow);
        yield return ("health / armour", Health, Armor);
        yield return ("low health / armour", HealthLow, Armor);
        yield return ("player's bar / bots' bars", PlayerBar, BotBar);
        yield return ("player's kill / other kills", FeedPlayer, FeedOther);
        yield return ("health glow / armour glow", GlowHealth, GlowArmor);
        yield return ("health glow / sac glow", GlowHealth, GlowSac);
        yield return ("armour glow / sac glow", GlowArmor, GlowSac);
    }
}

/// <summary>
/// What the player set for seeing the game comfortably, kept in the preferences ("access.*"): the colour
/// palette, larger text and fewer flashes (the damage flash). A match takes them as it starts; text as it is drawn.
/// </summary>
public sealed class Accessibility
{
    /// <summary>How much larger text is drawn when asked, where its box leaves room.</summary>
    public const float LargeTextScale = 1.25f;

    const string Prefix = "access.";

    public ColourVision Vision { get; set; }

    public bool LargeText { get; set; }

    public bool ReduceFlashes { get; set; }

    public ColourPalette Palette => ColourPalette.For(Vision);

    /// <summary>Raised after a change, so what shows it can take it.</summary>
    public event Action? Changed;

    public static Accessibility Of(GameEngine engine) => engine.Services.GetOrAdd(engine, static engine =>
    {
        var p = engine.Preferences;
        int vision = p.GetInt(Prefix + "vision", 0);
        var a = new Accessibility
        {
            Vision = Enum.IsDefined((ColourVision)vision) ? (ColourVision)vision : ColourVision.Standard,
            LargeText = p.GetInt(Prefix + "largeText", 0) != 0,
            ReduceFlashes = p.GetInt(Prefix + "reduceFlashes", 0) != 0,
        };
        engine.Ui.TextScale = a.LargeText ? LargeTextScale : 1f;
        return a;
    });

    public void Commit(GameEngine engine)
    {
        var p = engine.Preferences;
        p.SetInt(Prefix + "vision", (int)Vision);
        p.SetInt(Prefix + "largeText", LargeText ? 1 : 0);
        p.SetInt(Prefix + "reduceFlashes", ReduceFlashes ? 1 : 0);
        p.Save();
        engine.Ui.TextScale = LargeText ? LargeTextScale : 1f;
        Changed?.Invoke();
    }
}
