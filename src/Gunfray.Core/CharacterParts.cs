namespace Gunfray.Core;

/// <summary>
/// The names and drawing ids of a character's dressable parts, in one place so the game and the desktop's
/// part toolkit agree:
/// <list type="bullet">
/// <item>object names: models root "Models", model m "Model{m}", holders "Body", "Glasses", "Hat", "Head",
/// "Moustaches", "Knives"; variant k of a holder is its child k, named by its part id;</item>
/// <item>part ids (<see cref="MeshView.PartId"/> with <see cref="MeshShape.Part"/>): "{family}.{k}" with the
/// families "body", "glasses", "hat", "head", "moustache", "knife" ("body.0", "hat.2", "knife.3"). Parts are
/// modelled in character space (feet at the origin, facing +Z), so every variant sits at the holder's origin;</item>
/// <item>textures (<see cref="MeshView.TextureId"/>): the skin catalogue's id for the part ("tex/body/red");
/// variant 0 keeps its own plain material, the model's colour, and never takes a skin texture.</item>
/// </list>
/// </summary>
public static class CharacterParts
{
    public const string ModelsRoot = "Models";
    public const string Body = "body";
    public const string Glasses = "glasses";
    public const string Hat = "hat";
    public const string Head = "head";
    public const string Moustache = "moustache";
    public const string Knife = "knife";

    /// <summary>The five dressed families, in the order a skin is applied.</summary>
    public static readonly IReadOnlyList<string> DressedFamilies = [Body, Glasses, Hat, Head, Moustache];

    /// <summary>How many variants of each family exist to be worn (the desktop draws exactly these).</summary>
    public static readonly IReadOnlyDictionary<string, int> VariantCounts = new Dictionary<string, int>
    {
        [Body] = 6, [Head] = 5, [Hat] = 8, [Glasses] = 5, [Moustache] = 5, [Knife] = 4,
    };

    public static string ModelName(int model) => "Model" + model;

    public static string HolderName(string family) => family switch
    {
        Body => "Body",
        Glasses => "Glasses",
        Hat => "Hat",
        Head => "Head",
        Moustache => "Moustaches",
        Knife => "Knives",
        _ => throw new ArgumentOutOfRangeException(nameof(family), family, "not a character part"),
    };

    public static string PartId(string family, int variant) => family + "." + variant;

    /// <summary>Whether a family's material shows the outline in menu previews (the "_Outline" of 1.5 or 0).</summary>
    public static bool OutlinedInPreviews(string family) => family is Body or Hat or Head;

    static readonly Rgba[] ModelColors =
    [
        Rgba.FromHex("#E8B07A"), Rgba.FromHex("#8FB8E0"), Rgba.FromHex("#A7D38B"), Rgba.FromHex("#E39AC4"),
        Rgba.FromHex("#E5D36B"), Rgba.FromHex("#B59BE6"),
    ];

    /// <summary>The plain colour of a model's own (variant 0) material.</summary>
    public static Rgba ModelColor(int model) => ModelColors[((model % ModelColors.Length) + ModelColors.Length) % ModelColors.Length];
}
