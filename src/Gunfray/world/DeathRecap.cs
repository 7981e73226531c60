using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The card shown while the player is dead: who killed it, that one's grade and weapon, how long the life
/// lasted, and the damage it took from each source in that life, largest first. It goes when the player
/// is back or the match ends.
/// </summary>
public sealed class DeathRecap : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    /// <summary>Sources listed on the card; the rest are left off, the largest kept.</summary>
    public const int SourceRows = 3;

    public Player player = null!;
    public SceneObject card = null!;
    public UiText title = null!, killer = null!, lived = null!;
    public UiImage? weapon;
    public UiText[] sourceNames = [], sourceDamage = [];

    /// <summary>What the card says about one death, worked out from the player's record.</summary>
    public sealed record Recap(string? KillerName, BOT_DIFFICULTY? KillerGrade, WEAPON_TYPE? Weapon, double LivedSeconds,
        IReadOnlyList<(string Name, WEAPON_TYPE Weapon, float Damage)> Sources)
    {
        public float TotalTaken => Sources.Sum(s => s.Damage);
    }

    /// <summary>The recap of the life that just ended, at game time <paramref name="now"/>.</summary>
    public static Recap Of(Character victim, double now)
    {
        var r = victim.record;
        var by = victim.GetCharacterThatKilledMe();
        var sorted = new List<FightRecord.Source>();
        SourcesOf(r, sorted);
        var sources = sorted.ConvertAll(s => (Name: s.By?.SceneObject.Name ?? "", s.Weapon, s.Damage));
        return new Recap(by?.SceneObject.Name, (by as Enemy)?.difficulty, r.KilledWith, LivedSeconds(r, now), sources);
    }

    static double LivedSeconds(FightRecord r, double now) => Math.Max(0, now - r.LifeStartedAt);

    /// <summary>The sources of the life under way that took something, largest first, the first hit first among equals.</summary>
    static void SourcesOf(FightRecord r, List<FightRecord.Source> into)
    {
        into.Clear();
        var life = r.LifeDamage;
        for (int i = 0; i < life.Count; i++)
            if (life[i].Damage > 0f) into.Add(life[i]);
        // A life has a few sources: an insertion sort, which keeps equals in their order.
        for (int i = 1; i < into.Count; i++)
        {
            var s = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].Damage < s.Damage; j--) into[j + 1] = into[j];
            into[j + 1] = s;
        }
    }

    // A death mid-fight makes nothing: the card's texts are kept, keyed by the language's own format, and
    // those of the characters in the match are made as it starts.
    readonly Dictionary<(string Format, string A, string B), string> _texts = new();
    readonly List<FightRecord.Source> _sources = new(24);

    static readonly string[] WeaponKeys = Enum.GetValues<WEAPON_TYPE>().Select(w => "Weapon." + w).ToArray();
    static readonly string[] WeaponPictures = Enum.GetValues<WEAPON_TYPE>().Select(w => "weapon/" + w).ToArray();
    static readonly string[] GradeKeys = Enum.GetValues<BOT_DIFFICULTY>().Select(g => "Grade." + g).ToArray();
    const string SourceFormat = "{0} · {1}";

    string WeaponName(WEAPON_TYPE w) => Localization.GetString(WeaponKeys[(int)w]);

    string Kept(string format, string a, string b = "")
    {
        if (_texts.TryGetValue((format, a, b), out var text)) return text;
        return _texts[(format, a, b)] = string.Format(CultureInfo.CurrentCulture, format, a, b);
    }

    string KilledBy(string name) => Kept(Localization.GetString("EndMatch.KilledBy"), name);

    string KillerLine(BOT_DIFFICULTY grade, WEAPON_TYPE w) => Kept(Localization.GetString("Recap.Killer"), Localization.GetString(GradeKeys[(int)grade]), WeaponName(w));

    string Lived(double seconds) => Kept(Localization.GetString("Recap.Lived"), HudFormat.Int((int)Math.Round(seconds, MidpointRounding.AwayFromZero)));

    string SourceName(string name, WEAPON_TYPE w) => Kept(SourceFormat, name, WeaponName(w));

    /// <summary>The texts a death of this match can show: every character as killer and source, each life up to the match's length.</summary>
    void KeepTexts()
    {
        foreach (var c in Engine.FindObjectsOfType<Character>(includeInactive: true))
        {
            var name = c.SceneObject.Name;
            KilledBy(name);
            foreach (var w in Enum.GetValues<WEAPON_TYPE>()) SourceName(name, w);
        }
        foreach (var g in Enum.GetValues<BOT_DIFFICULTY>())
            foreach (var w in Enum.GetValues<WEAPON_TYPE>()) KillerLine(g, w);
        for (int s = 0, longest = (int)MathF.Ceiling(MatchController.Seconds(Engine)); s <= longest; s++) Lived(s);
    }

    protected internal override void Awake()
    {
        player.onPlayerDead += Show;
        MatchController.EventsOf(Engine).onMatchStarted += KeepTexts;
        MatchController.EventsOf(Engine).onMatchEnd += Hide;
    }

    protected internal override void OnDestroy()
    {
        player.onPlayerDead -= Show;
        MatchController.EventsOf(Engine).onMatchStarted -= KeepTexts;
        MatchController.EventsOf(Engine).onMatchEnd -= Hide;
    }

    protected internal override void Update()
    {
        if (card.ActiveSelf && player.IsAlive()) Hide();
    }

    void Hide() => card.SetActive(false);

    void Show()
    {
        var r = player.record;
        var by = player.GetCharacterThatKilledMe();
        var name = by?.SceneObject.Name;
        var grade = (by as Enemy)?.difficulty;
        var killedWith = r.KilledWith;
        double livedSeconds = LivedSeconds(r, Time.Time);
        SourcesOf(r, _sources);
        title.Text = name != null ? KilledBy(name) : Localization.GetString("EndMatch.YoureDead");
        killer.Text = grade is { } g && killedWith is { } w ? KillerLine(g, w)
            : killedWith is { } only ? WeaponName(only) : "";
        lived.Text = Lived(livedSeconds);
        if (weapon != null) weapon.PictureId = killedWith is { } pw ? WeaponPictures[(int)pw] : null;
        for (int i = 0; i < sourceNames.Length; i++)
        {
            bool shown = i < _sources.Count;
            sourceNames[i].SceneObject.SetActive(shown);
            sourceDamage[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var s = _sources[i];
            sourceNames[i].Text = SourceName(s.By?.SceneObject.Name ?? "", s.Weapon);
            sourceDamage[i].Text = HudFormat.Int((int)MathF.Round(s.Damage));
        }
        card.SetActive(true);
        // Put together only for --verbose: a line a death would flood a long match's log, and make garbage mid-fight.
        if (!Engine.Log.Verbose) return;
        var recap = Of(player, Time.Time);
        Engine.Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"Recap: killed by {recap.KillerName ?? "nobody"} ({recap.KillerGrade?.ToString() ?? "-"}, {recap.Weapon?.ToString() ?? "-"}) after {recap.LivedSeconds:0.0} s, {recap.TotalTaken:0} damage from {recap.Sources.Count} sources"));
    }
}
