using System.Globalization;

namespace Gunfray.World;

/// <summary>The number formats the match HUD and the results panel write.</summary>
public static class HudFormat
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Whole seconds as mm:ss; anything at or below zero reads 00:00.</summary>
    public static string FloatToTime(int n)
    {
        if (n < 0) n = 0;
        return (n / 60).ToString("00", Inv) + ":" + (n % 60).ToString("00", Inv);
    }

    /// <summary>Clip and reserve, as "12/48".</summary>
    public static string Ammo(int clip, int ammo) => Int(clip) + "/" + Int(ammo);

    public static string Int(int v) => v.ToString(Inv);

    /// <summary>A damage sum with no trailing zeros: 25, 12.5.</summary>
    public static string Damage(float sum) => sum.ToString("0.##", Inv);

    public static string Xp(int v) => "+" + Int(v) + " XP";

    public static string TotalXp(int v) => "Total:\n+" + Int(v) + " XP";
}
