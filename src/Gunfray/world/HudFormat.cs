using System.Collections.Concurrent;
using System.Globalization;
using Gunfray.Core;

namespace Gunfray.World;

/// <summary>The number formats the match HUD and the results panel write.</summary>
public static class HudFormat
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // The HUD writes the same few numbers again and again all match long: each text is made once and kept
    // (up to a bound, past which it is made each time).
    const int MostKept = 4096;
    static readonly ConcurrentDictionary<int, string> s_times = new(), s_ints = new();
    static readonly ConcurrentDictionary<(int, int), string> s_ammo = new();
    static readonly ConcurrentDictionary<float, string> s_damage = new();

    static string Kept<TKey>(ConcurrentDictionary<TKey, string> kept, TKey key, Func<TKey, string> make) where TKey : notnull =>
        kept.TryGetValue(key, out var text) ? text : kept.Count < MostKept ? kept.GetOrAdd(key, make) : make(key);

    /// <summary>
    /// Makes at once the texts a weapon of the table can show: each clip count with each reserve (a reload
    /// takes a whole clip off it), the damage of every round it holds landing in a row, and percentages.
    /// </summary>
    public static void KeepWeaponTexts(IReadOnlyList<ScriptableWeapon> weapons)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        for (int v = 0; v <= 100; v++) Int(v);
        foreach (var w in weapons)
        {
            for (int reserve = w.ammo; ; reserve -= Math.Max(1, w.clip))
            {
                for (int clip = 0; clip <= w.clip; clip++) Ammo(clip, Math.Max(0, reserve));
                if (reserve <= 0) break;
            }
            // As many hits in a row as the weapon has rounds, all landing while the number shows.
            float sum = 0f;
            for (int hit = 0, hits = Math.Max(MinKeptHits, w.ammo + w.clip); hit < hits; hit++) Damage(sum += w.damage);
        }
    }

    const int MinKeptHits = 12;

    /// <summary>Whole seconds as mm:ss; anything at or below zero reads 00:00.</summary>
    public static string FloatToTime(int n) => Kept(s_times, Math.Max(n, 0), static n => (n / 60).ToString("00", Inv) + ":" + (n % 60).ToString("00", Inv));

    /// <summary>Clip and reserve, as "12/48".</summary>
    public static string Ammo(int clip, int ammo) => Kept(s_ammo, (clip, ammo), static k => Int(k.Item1) + "/" + Int(k.Item2));

    public static string Int(int v) => Kept(s_ints, v, static v => v.ToString(Inv));

    /// <summary>A damage sum with no trailing zeros: 25, 12.5.</summary>
    public static string Damage(float sum) => Kept(s_damage, sum, static s => s.ToString("0.##", Inv));

    public static string Xp(int v) => "+" + Int(v) + " XP";

    public static string TotalXp(int v) => "Total:\n+" + Int(v) + " XP";
}
