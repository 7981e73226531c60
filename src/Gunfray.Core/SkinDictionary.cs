namespace Gunfray.Core;

/// <summary>The skin catalogue (data/SkinDictionary.json): one entry per character model.</summary>
public sealed record SkinDictionary
{
    public required Skins[] skins { get; init; }

    /// <summary>A skin of the model drawn uniformly; bots dress with the cosmetic source.</summary>
    public Skin GetRandomSkinForModel(int model, RandomSource random)
    {
        var list = skins[model].skin;
        return list[random.Range(0, list.Length)];
    }

    /// <summary>Number of skins of each model, the shape every per-skin table follows.</summary>
    public int[] SkinCounts() => skins.Select(s => s.skin.Length).ToArray();
}
