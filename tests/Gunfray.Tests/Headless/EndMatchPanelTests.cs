/*
 * Checks the texts, rewards and stored records left by a win, a death and a finish without kills.
 * Most tests build a HudArena, shape the result by killing bots or crediting kills, and have the
 * panel filled, either by calling FillEndMatchPanel or through the player's death. Read then
 * gathers the panel into one tuple, so a single comparison covers it. The last test skips the
 * match and drives only the level display from stored experience.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>The results panel as the match leaves it: the texts, the offers and the records.</summary>
public sealed class EndMatchPanelTests
{
    static void Sacs(Character c, int n)
    {
        for (int i = 0; i < n; i++) c.AddSac();
    }

    /// <summary>
    /// Offers is true only when the sac and the XP objects are both active, while Boost follows its
    /// own object.
    /// </summary>
    static (string Headline, string Position, string Kills, string PosExp, string KillExp, string Total, string Sacs, bool Offers, bool Boost) Read(EndMatchPanel p) =>
        (p.winnerLoser.Text, p.position.Text, p.kills.Text, p.posExp.Text, p.killExp.Text, p.totalExp.Text, p.sac.Text,
            p.sacRewarded.ActiveSelf && p.expRewarded.ActiveSelf, p.boostRewarded.ActiveSelf);

    /// <summary>
    /// First place pays 100 and each kill 10, so 4 kills give 100 + 40 = 140. An active boost
    /// doubles both parts and the sacs: 200 + 80 = 280, and 7 becomes 14.
    /// </summary>
    [Theory]
    [InlineData(false, "+100 XP", "+40 XP", "Total:\n+140 XP", "7")]
    [InlineData(true, "+200 XP", "+80 XP", "Total:\n+280 XP", "14")]
    public void A_royale_win_with_4_kills_and_7_sacs(bool boost, string posExp, string killExp, string total, string sacs)
    {
        using var a = new HudArena(GAME_MODE.ROYALE);
        // The boost has to be running before the panel is filled, as the fill works out the
        // doubled amounts.
        if (boost) a.F.GM.GetBoostRewarded().UpdateDate();
        a.H.StepSeconds(4.2f);
        Sacs(a.Player, 7);
        for (int i = 0; i < 4; i++) a.Bot(i).SubstractLife(500f, a.Player);
        a.Hud.Controller.FillEndMatchPanel();
        var p = a.Hud.EndPanel;

        Assert.Equal(("Winner!", "1", "4", posExp, killExp, total, sacs, !boost, boost), Read(p));
        Assert.Equal("1", p.positionInsidePanel.Text);
        Assert.False(p.killedByPanel.ActiveSelf);
        // Filling stores the win and the kills, but the XP shown is not yet added to the player's
        // experience.
        var data = a.F.GM.GetPlayerData();
        Assert.Equal((1, 4, 0), (data.GetRoyaleWins(), data.GetTotalKills(), data.GetExperience()));

        a.H.StepSeconds(3f);
        Assert.True(p.SceneObject.ActiveSelf, "the match flow shows the panel after the slow motion");
    }

    [Fact]
    public void A_royale_death_names_the_killer_and_the_weapon_held_and_places_by_the_bots_alive()
    {
        using var a = new HudArena(GAME_MODE.ROYALE);
        a.H.StepSeconds(4.2f);
        var killer = a.Bot(2);
        // Giving the killer a known weapon fixes the picture expected below.
        killer.SetWeapon(new Weapon(WEAPON_TYPE.SHOTGUN, killer, WeaponFactory.Of(a.F.Engine)!.GetScriptableWeapon(WEAPON_TYPE.SHOTGUN)));
        a.Bot(0).SubstractLife(500f, a.Player);
        a.Player.SubstractLife(500f, killer);
        var p = a.Hud.EndPanel;

        // No fill call is needed, because the fatal hit has already filled the panel. One bot is
        // dead, which gives place 4, where four dead bots give place 1. Place and kill pay 10 XP
        // each.
        Assert.Equal(("You're dead!", "4", "1", "+10 XP", "+10 XP", "Total:\n+20 XP", "0", true, false), Read(p));
        Assert.True(p.killedByPanel.ActiveSelf);
        Assert.Equal("Killed by " + killer.Name, p.killedBy.Text);
        Assert.Equal("weapon/SHOTGUN", p.weaponThatKilledMe.PictureId);
        Assert.Equal(0, a.F.Engine.Preferences.GetInt(EndMatchPanel.RatePreference));
        Assert.Equal(0, a.F.GM.GetPlayerData().GetRoyaleWins());
    }

    [Fact]
    public void All_vs_all_in_5th_place_with_no_kills()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        // Four bots with a kill each rank ahead of the player, who has none and so comes fifth.
        for (int i = 0; i < 4; i++) a.Bot(i).KilledOther(a.Bot(4));
        a.Hud.Controller.FillEndMatchPanel();
        var p = a.Hud.EndPanel;
        Assert.Equal(("Time's up!", "5", "0", "+10 XP", "+0 XP", "Total:\n+10 XP", "0", true, false), Read(p));
        Assert.Equal("5", p.positionInsidePanel.Text);
        Assert.Equal(0, a.F.GM.GetPlayerData().GetAllVsAllWins());
        Assert.Equal(0, a.F.Engine.Preferences.GetInt(EndMatchPanel.RatePreference));
    }

    /// <summary>
    /// A stored 0 becomes 1 on a win, while a 2 already stored stays 2.
    /// </summary>
    [Theory]
    [InlineData(GAME_MODE.ALL, 0, 1)]
    [InlineData(GAME_MODE.ROYALE, 0, 1)]
    [InlineData(GAME_MODE.ALL, 2, 2)]
    public void The_first_win_ever_owes_the_rate_prompt_and_a_later_one_leaves_the_answer(GAME_MODE mode, int rateBefore, int rateAfter)
    {
        using var a = new HudArena(mode);
        a.F.Engine.Preferences.SetInt(EndMatchPanel.RatePreference, rateBefore);
        a.H.StepSeconds(4.2f);
        for (int i = 0; i < 4; i++) a.Bot(i).SubstractLife(500f, a.Player);
        a.Hud.Controller.FillEndMatchPanel();

        Assert.Equal(rateAfter, a.F.Engine.Preferences.GetInt(EndMatchPanel.RatePreference));
        var data = a.F.GM.GetPlayerData();
        Assert.Equal(mode == GAME_MODE.ALL ? (1, 0) : (0, 1), (data.GetAllVsAllWins(), data.GetRoyaleWins()));
        Assert.Equal("+100 XP", a.Hud.EndPanel.posExp.Text);
    }

    /// <summary>
    /// 250 experience is level 1.5, shown as the text 1 and a half-filled bar.
    /// </summary>
    [Fact]
    public void The_level_reads_its_whole_part_and_the_bar_its_fraction()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        a.F.GM.GetPlayerData().AddExperience(250);
        a.Hud.EndPanel.UpdateLevel(true);
        Assert.Equal(("1", 0.5f), (a.Hud.EndPanel.levelText.Text, a.Hud.EndPanel.levelFill.FillAmount));
    }
}
