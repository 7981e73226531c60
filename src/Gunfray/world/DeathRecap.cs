using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.World;

/// <summary>
/// The card shown while the player is dead: who killed it, that one's grade and weapon, how long the life
/// lasted, and the damage it took from each source in that life, largest first. It goes when the player
/// is back or the match ends.
/// </summary>
public sealed class DeathRecap : Component
{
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
        var sources = r.LifeDamage
            .Where(s => s.Damage > 0f)
            .Select(s => (Name: s.By?.SceneObject.Name ?? "", s.Weapon, s.Damage))
            .OrderByDescending(s => s.Damage)
            .ToList();
        return new Recap(by?.SceneObject.Name, (by as Enemy)?.difficulty, r.KilledWith, Math.Max(0, now - r.LifeStartedAt), sources);
    }

    protected internal override void Awake()
    {
        player.onPlayerDead += Show;
        MatchController.onMatchEnd += Hide;
    }

    protected internal override void OnDestroy()
    {
        player.onPlayerDead -= Show;
        MatchController.onMatchEnd -= Hide;
    }

    protected internal override void Update()
    {
        if (card.ActiveSelf && player.IsAlive()) Hide();
    }

    void Hide() => card.SetActive(false);

    void Show()
    {
        var recap = Of(player, Time.Time);
        title.Text = recap.KillerName != null ? Localization.Format("EndMatch.KilledBy", recap.KillerName) : Localization.GetString("EndMatch.YoureDead");
        killer.Text = recap.KillerGrade is { } grade && recap.Weapon is { } w
            ? Localization.Format("Recap.Killer", Localization.GetString("Grade." + grade), Localization.GetString("Weapon." + w))
            : recap.Weapon is { } only ? Localization.GetString("Weapon." + only) : "";
        lived.Text = Localization.Format("Recap.Lived", recap.LivedSeconds.ToString("0", CultureInfo.CurrentCulture));
        if (weapon != null) weapon.PictureId = recap.Weapon is { } pw ? "weapon/" + pw : null;
        for (int i = 0; i < sourceNames.Length; i++)
        {
            bool shown = i < recap.Sources.Count;
            sourceNames[i].SceneObject.SetActive(shown);
            sourceDamage[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var s = recap.Sources[i];
            sourceNames[i].Text = s.Name + " · " + Localization.GetString("Weapon." + s.Weapon);
            sourceDamage[i].Text = HudFormat.Int((int)MathF.Round(s.Damage));
        }
        card.SetActive(true);
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Recap: killed by {recap.KillerName ?? "nobody"} ({recap.KillerGrade?.ToString() ?? "-"}, {recap.Weapon?.ToString() ?? "-"}) after {recap.LivedSeconds:0.0} s, {recap.TotalTaken:0} damage from {recap.Sources.Count} sources"));
    }
}
