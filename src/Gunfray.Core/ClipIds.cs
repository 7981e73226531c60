namespace Gunfray.Core;

/// <summary>
/// The names of every sound clip the game plays. The desktop synthesises each one at start-up, so the
/// game ships no sound files; headless runs know their lengths all the same.
/// </summary>
public static class ClipIds
{
    public const string MenuMusic = "music.menu";
    public const string MatchMusic = "music.match";
    public const string Gun = "sfx.gun";
    public const string Shotgun = "sfx.shotgun";
    public const string GrenadeLauncher = "sfx.grenadeLauncher";
    public const string RocketLauncher = "sfx.rocketLauncher";
    public const string Knife = "sfx.knife";
    public const string Explosion = "sfx.explosion";
    public const string PickWeapon = "sfx.pickWeapon";
    public const string PickLife = "sfx.pickLife";
    public const string PickArmor = "sfx.pickArmor";
    public const string Coin = "sfx.coin";
    public const string SpendSac = "sfx.spendSac";
    public const string UnlockSkin = "sfx.unlockSkin";
    public const string LevelUp = "sfx.levelUp";
    public const string FillXP = "sfx.fillXP";
    public const string Click = "sfx.click";
    public const string Scroll = "sfx.scroll";
    public const string PopUp = "sfx.popUp";
    public const string Error = "sfx.error";
    public const string Death = "sfx.death";
    public const string Lose = "sfx.lose";
    public const string Play = "sfx.play";

    /// <summary>Short names some sources use ("gun", "pickSac"), and the clip each one plays.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["pickSac"] = Coin,
        ["spend"] = SpendSac,
        ["unlock"] = UnlockSkin,
        ["rocket"] = RocketLauncher,
        ["explosion"] = Explosion,
        ["menu"] = MenuMusic,
        ["match"] = MatchMusic,
    };

    /// <summary>The clip a name plays: itself, an alias, or the effect of that short name ("gun" is "sfx.gun"); null if none.</summary>
    public static string? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Lengths.ContainsKey(name)) return name;
        if (Aliases.TryGetValue(name, out var aliased)) return aliased;
        var effect = "sfx." + name;
        return Lengths.ContainsKey(effect) ? effect : null;
    }

    /// <summary>Every name that plays a clip (ids, aliases and short names) with the clip's length.</summary>
    public static IEnumerable<(string Name, float Seconds)> AllNames()
    {
        foreach (var (id, s) in Lengths)
        {
            yield return (id, s);
            if (id.StartsWith("sfx.", StringComparison.Ordinal)) yield return (id["sfx.".Length..], s);
        }
        foreach (var (alias, id) in Aliases) yield return (alias, Lengths[id]);
    }

    /// <summary>Every clip with its length in seconds.</summary>
    public static readonly IReadOnlyDictionary<string, float> Lengths = new Dictionary<string, float>
    {
        [MenuMusic] = 40f, // 16 bars at 96 beats a minute
        [MatchMusic] = 45f, // 24 bars at 128 beats a minute
        [Gun] = 0.25f,
        [Shotgun] = 0.45f,
        [GrenadeLauncher] = 0.5f,
        [RocketLauncher] = 0.8f,
        [Knife] = 0.25f,
        [Explosion] = 1.2f,
        [PickWeapon] = 0.35f,
        [PickLife] = 0.5f,
        [PickArmor] = 0.45f,
        [Coin] = 0.3f,
        [SpendSac] = 0.4f,
        [UnlockSkin] = 0.9f,
        [LevelUp] = 1.1f,
        [FillXP] = 0.5f,
        [Click] = 0.08f,
        [Scroll] = 0.15f,
        [PopUp] = 0.2f,
        [Error] = 0.35f,
        [Death] = 0.9f,
        [Lose] = 1.6f,
        [Play] = 0.5f,
    };
}
