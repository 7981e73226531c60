using Gunfray.State;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Shell;

/// <summary>The house adverts: every map and every skin of the catalogues, with their pictures.</summary>
public static class HouseAdCreatives
{
    /// <summary>
    /// Every advert the network can show this player: the maps and skins it does not own yet (all of them
    /// when there is no game state, as in a bare network).
    /// </summary>
    public static List<HouseAdCreative> All(GameManager? gm)
    {
        var list = new List<HouseAdCreative>();
        var player = gm?.GetPlayerData();
        for (int i = 0; i < PlayerDataMapCount; i++)
        {
            var map = (MAPS)i;
            if (player != null && player.IsMapUnlocked(map)) continue;
            var picture = gm?.spriteDictionary.mapSprites.ElementAtOrDefault(i) ?? "map/" + map;
            list.Add(new HouseAdCreative(picture, "Map." + map, map.ToString(), "Ads.MapLine", "A new arena is waiting for you. Unlock it now!"));
        }
        if (gm != null)
        {
            var renders = gm.spriteDictionary.skinRenders;
            for (int model = 0; model < renders.Length; model++)
                for (int skin = 0; skin < renders[model].modelRenders.Length; skin++)
                {
                    if (player != null && Owns(player, model, skin)) continue;
                    list.Add(new HouseAdCreative(renders[model].modelRenders[skin], "Ads.SkinTitle", "A new look", "Ads.SkinLine", "Reach the level, then make this skin yours."));
                }
        }
        else
        {
            list.Add(new HouseAdCreative("skin/0/1", "Ads.SkinTitle", "A new look", "Ads.SkinLine", "Reach the level, then make this skin yours."));
        }
        return list;
    }

    static bool Owns(PlayerData player, int model, int skin)
    {
        var owned = player.GetSkinsOwned();
        return model < owned.Length && skin < owned[model].Length && owned[model][skin];
    }

    static int PlayerDataMapCount => Enum.GetValues<MAPS>().Length;

    /// <summary>An advert for this player, or null when it owns everything there is to advertise (no fill).</summary>
    public static HouseAdCreative? Pick(RandomSource random, GameManager? gm)
    {
        // Maps and skins take turns by chance, so the few maps are not drowned by the many skins.
        var all = All(gm);
        if (all.Count == 0) return null;
        bool map = random.Value() < 0.5f;
        var some = all.Where(c => c.Picture.StartsWith("map/", StringComparison.Ordinal) == map).ToList();
        if (some.Count == 0) some = all;
        return some[random.Range(0, some.Count)];
    }

    /// <summary>A localized text; the English one when the sheet is not loaded (a bare network in a test).</summary>
    public static string Text(GameEngine engine, string key, string english)
    {
        var texts = GameManager.LocalizationOf(engine);
        if (!texts.IsInitialized()) return english;
        var s = texts.GetString(key);
        return s.StartsWith("Key not found", StringComparison.Ordinal) ? english : s;
    }
}
