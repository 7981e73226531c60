namespace Gunfray.Core;

/// <summary>Level and price of every skin (data/SkinLevels.json), shaped like the skin catalogue.</summary>
public sealed record ScriptableSkinLevel
{
    /// <summary>One entry per model, in model order.</summary>
    public required SkinLevels[] skinsLevels { get; init; }

    public SkinLevel GetSkinLevel(int modelDisplaying, int i) => skinsLevels[modelDisplaying].skinsLevels[i];

    /// <summary>
    /// The picture and price of the skin that a level-up to <paramref name="level"/> offers, marking it new
    /// on the player's record; null and 0 when no skin asks for that level.
    /// </summary>
    public string? GetSkinAndPriceForLevel(int level, SpriteDictionary sprites, PlayerData player, out int amount)
    {
        amount = 0;
        for (int model = 0; model < skinsLevels.Length; model++)
        {
            var row = skinsLevels[model].skinsLevels;
            for (int index = 0; index < row.Length; index++)
            {
                if (row[index].level != level) continue;
                amount = row[index].amount;
                player.SetNewSkin(model, index, true);
                return sprites.skinRenders[model].modelRenders[index];
            }
        }
        return null;
    }
}
