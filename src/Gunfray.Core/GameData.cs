/*
 * Reads five catalogues from one folder into a single object and refuses them unless they agree.
 * Load wraps LoadChecked, which fills the object and then runs Check on it. The skin dictionary is
 * the yardstick: its skin count per model sets the lengths the level and picture tables must have,
 * so one model and skin index pair fits all three. Check stops at the first fault, and an object
 * built through its initializer alone has not been checked.
 */
namespace Gunfray.Core;

/// <summary>
/// The designer's catalogues that the game state carries, read from data/ and checked against each other:
/// every per-skin table has the skin catalogue's shape and every per-map table one entry per map.
/// </summary>
public sealed class GameData
{
    public const string SkinDictionaryFile = "SkinDictionary.json";
    public const string SpriteDictionaryFile = "SpriteDictionary.json";
    public const string SkinLevelsFile = "SkinLevels.json";
    public const string MapCostFile = "MapCost.json";

    /// <summary>Icons in the order of the weapon types.</summary>
    public const int WeaponTypeCount = 8;

    public required SkinDictionary skinDictionary { get; init; }
    public required SpriteDictionary spriteDictionary { get; init; }
    public required ScriptableSkinLevel skinLevels { get; init; }
    public required ScriptableMapCost mapCost { get; init; }
    public required BuildSettings buildSettings { get; init; }

    /// <summary>Loads and checks every catalogue; throws <see cref="DataFileException"/> naming the faulty file.</summary>
    public static GameData Load(string directory)
    {
        try
        {
            return LoadChecked(directory);
        }
        catch (DataFileException e)
        {
            // Check names a faulty file without its folder, so the folder is passed on here, where
            // it is known; faults from reading and from checking both come this way.
            throw DataFile.Located(directory, e);
        }
    }

    static GameData LoadChecked(string directory)
    {
        // The files are read in the order written, and a fault in one ends the load before the
        // next is read.
        var data = new GameData
        {
            skinDictionary = DataFile.Load<SkinDictionary>(directory, SkinDictionaryFile),
            spriteDictionary = DataFile.Load<SpriteDictionary>(directory, SpriteDictionaryFile),
            skinLevels = DataFile.Load<ScriptableSkinLevel>(directory, SkinLevelsFile),
            mapCost = DataFile.Load<ScriptableMapCost>(directory, MapCostFile),
            buildSettings = DataFile.Load<BuildSettings>(directory, BuildSettings.FileName),
        };
        // Runs only once all five are loaded, since the checks compare one catalogue with another.
        data.Check();
        return data;
    }

    public void Check()
    {
        var counts = skinDictionary.SkinCounts();
        // Without this test an empty catalogue would skip the loops below and match level and
        // picture tables that are empty too.
        if (counts.Length == 0) throw new DataFileException(SkinDictionaryFile, "skins", "lists no character model");
        for (int m = 0; m < counts.Length; m++)
        {
            if (counts[m] < PlayerData.FreeSkins)
                throw new DataFileException(SkinDictionaryFile, $"skins[{m}].skin", $"model {m} has {counts[m]} skins; every model needs at least {PlayerData.FreeSkins} (the free ones)");
            for (int i = 0; i < counts[m]; i++)
            {
                var skin = skinDictionary.skins[m].skin[i];
                // Pairs each field's name, used to point the message at the faulty entry, with the
                // family that looks up its part count; the two differ for "knifeWeapon", whose
                // family is "knife".
                foreach (var (field, family, variant) in new[]
                {
                    ("body", CharacterParts.Body, skin.body), ("glasses", CharacterParts.Glasses, skin.glasses),
                    ("hat", CharacterParts.Hat, skin.hat), ("head", CharacterParts.Head, skin.head),
                    ("moustache", CharacterParts.Moustache, skin.moustache), ("knifeWeapon", CharacterParts.Knife, skin.knifeWeapon),
                })
                {
                    int parts = CharacterParts.VariantCounts[family];
                    // Variants count from 0, so with 8 hats 7 is the last valid number and 8 is
                    // refused.
                    if (variant < 0 || variant >= parts)
                        throw new DataFileException(SkinDictionaryFile, $"skins[{m}].skin[{i}].{field}", $"is {variant}; there are {parts} {family} parts (0 to {parts - 1})");
                }
            }
        }

        var levels = skinLevels.skinsLevels;
        // Must come before the loop, which indexes the levels by the skin catalogue's model
        // numbers; a shorter table would run out of range there.
        if (levels.Length != counts.Length)
            throw new DataFileException(SkinLevelsFile, "skinsLevels", $"has {levels.Length} models; the skin catalogue has {counts.Length}");
        for (int m = 0; m < counts.Length; m++)
        {
            if (levels[m].skinsLevels.Length != counts[m])
                throw new DataFileException(SkinLevelsFile, $"skinsLevels[{m}].skinsLevels", $"model {m} has {levels[m].skinsLevels.Length} entries; the skin catalogue has {counts[m]} skins");
            // Zero is allowed for both level and price; the index is carried along only to name
            // the entry in the message.
            foreach (var (l, i) in levels[m].skinsLevels.Select((l, i) => (l, i)))
                if (l.level < 0 || l.amount < 0)
                    throw new DataFileException(SkinLevelsFile, $"skinsLevels[{m}].skinsLevels[{i}]", $"model {m} skin {i} has a negative level or price");
        }

        var renders = spriteDictionary.skinRenders;
        // Same order as for the levels: the model count first, then the pictures of each model,
        // one per skin.
        if (renders.Length != counts.Length)
            throw new DataFileException(SpriteDictionaryFile, "skinRenders", $"skinRenders has {renders.Length} models; the skin catalogue has {counts.Length}");
        for (int m = 0; m < counts.Length; m++)
            if (renders[m].modelRenders.Length != counts[m])
                throw new DataFileException(SpriteDictionaryFile, $"skinRenders[{m}].modelRenders", $"skinRenders of model {m} has {renders[m].modelRenders.Length} pictures; the model has {counts[m]} skins");
        if (spriteDictionary.weaponSprites.Length != WeaponTypeCount)
            throw new DataFileException(SpriteDictionaryFile, "weaponSprites", $"weaponSprites has {spriteDictionary.weaponSprites.Length} icons; there are {WeaponTypeCount} weapon types");
        if (spriteDictionary.mapSprites.Length != PlayerData.MapCount)
            throw new DataFileException(SpriteDictionaryFile, "mapSprites", $"mapSprites has {spriteDictionary.mapSprites.Length} pictures; there are {PlayerData.MapCount} maps");

        // Map tables are measured against the fixed map count, not against another catalogue, and
        // the message lists the map names to show which prices are expected.
        if (mapCost.cost.Length != PlayerData.MapCount)
            throw new DataFileException(MapCostFile, "cost", $"cost has {mapCost.cost.Length} prices; there are {PlayerData.MapCount} maps ({string.Join(", ", Enum.GetNames<MAPS>())})");
        if (mapCost.cost.Any(c => c < 0)) throw new DataFileException(MapCostFile, "cost", "has a negative price");

        // Being required only makes the field present, so an empty text has to be caught here; the
        // message gives the field's name alone.
        if (string.IsNullOrEmpty(buildSettings.saveFilePassword))
            throw new DataFileException(BuildSettings.FileName, "saveFilePassword", "saveFilePassword is empty");
    }
}
