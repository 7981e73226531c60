using Gunfray.State;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Shell;

/// <summary>The house adverts: every map and every skin of the catalogues, with their pictures.</summary>
public static class HouseAdCreatives
{
    /// <summary>Every advert the network can show.</summary>
    public static List<HouseAdCreative> All()
    {
        var list = new List<HouseAdCreative>();
        var gm = GameManager.instance;
        for (int i = 0; i < PlayerDataMapCount; i++)
        {
            var map = (MAPS)i;
            var picture = gm?.spriteDictionary.mapSprites.ElementAtOrDefault(i) ?? "map/" + map;
            list.Add(new HouseAdCreative(picture, "Map." + map, map.ToString(), "Ads.MapLine", "A new arena is waiting for you. Unlock it now!"));
        }
        if (gm != null)
        {
            foreach (var renders in gm.spriteDictionary.skinRenders)
                foreach (var picture in renders.modelRenders)
                    list.Add(new HouseAdCreative(picture, "Ads.SkinTitle", "A new look", "Ads.SkinLine", "Reach the level, then make this skin yours."));
        }
        else
        {
            list.Add(new HouseAdCreative("skin/0/1", "Ads.SkinTitle", "A new look", "Ads.SkinLine", "Reach the level, then make this skin yours."));
        }
        return list;
    }

    static int PlayerDataMapCount => Enum.GetValues<MAPS>().Length;

    public static HouseAdCreative Pick(RandomSource random)
    {
        // Maps and skins take turns by chance, so the few maps are not drowned by the many skins.
        var all = All();
        bool map = random.Value() < 0.5f;
        var some = all.Where(c => c.Picture.StartsWith("map/", StringComparison.Ordinal) == map).ToList();
        if (some.Count == 0) some = all;
        return some[random.Range(0, some.Count)];
    }

    /// <summary>A localized text; the English one when the sheet is not loaded (a bare network in a test).</summary>
    public static string Text(string key, string english)
    {
        if (!Localization.IsInitialized()) return english;
        var s = Localization.GetString(key);
        return s.StartsWith("Key not found", StringComparison.Ordinal) ? english : s;
    }
}
