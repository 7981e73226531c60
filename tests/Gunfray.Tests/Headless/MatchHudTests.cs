/*
 * Runs the match HUD in a headless arena and checks what it shows when characters are hit, armed,
 * killed or brought back, and when saving fails. Tests build a HudArena, act on its player and
 * bots directly, and read the texts, colours, fills and visibility of the HUD's parts. Much of the
 * HUD answers within the call that caused the change; countdowns, fades and hit markers need the
 * world stepped first. HitMarkers sets up the camera for the two tests that depend on what is on
 * the screen. One test plays whole matches through to the results panel.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>The HUD of a real match scene, driven through the characters' own notifications.</summary>
public sealed class MatchHudTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Armor_shows_the_shield_and_no_armor_the_heart(float armor, bool shielded)
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var ui = a.Hud.PlayerUI;
        // The row with 0 goes through the same call, so it shows that restoring nothing leaves the
        // heart in place.
        a.Player.RestoreArmor(armor);
        Assert.Equal(shielded, ui.shieldIcon.ActiveSelf);
        Assert.Equal(shielded, ui.shieldBorder.ActiveSelf);
        Assert.Equal(!shielded, ui.healthIcon.ActiveSelf);
        // The bar shows armor as a share of 100, so 1 point fills 0.01 of it and is already enough
        // for the shield. The health bar stays full.
        Assert.Equal(armor / 100f, ui.armorFill.FillAmount);
        Assert.Equal(1f, ui.healthFill.FillAmount);
    }

    [Theory]
    [InlineData(WEAPON_TYPE.UZI)]
    [InlineData(WEAPON_TYPE.SHOTGUN)]
    [InlineData(WEAPON_TYPE.BAZOOKA)]
    public void A_gun_shows_its_picture_and_clip_over_reserve_and_the_knife_hides_the_counter(WEAPON_TYPE type)
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var ui = a.Hud.PlayerUI;
        // The player starts with the knife, so the counter is hidden before any gun has been in
        // hand.
        Assert.False(ui.bulletCounterPanel.ActiveSelf);
        Assert.Equal("weapon/KNIFE", ui.weaponImage.PictureId);

        var table = WeaponFactory.Of(a.F.Engine)!.GetScriptableWeapon(type);
        // The weapon is built straight from its table entry, so the expected text is simply the
        // full clip over the full reserve.
        a.Player.SetWeapon(new Weapon(type, a.Player, table));
        Assert.True(ui.bulletCounterPanel.ActiveSelf);
        Assert.Equal("weapon/" + type, ui.weaponImage.PictureId);
        Assert.Equal($"{table.clip}/{table.ammo}", ui.ammoText.Text);

        a.Player.DropWeapon();
        Assert.False(ui.bulletCounterPanel.ActiveSelf);
        Assert.Equal("weapon/KNIFE", ui.weaponImage.PictureId);
    }

    /// <summary>
    /// Offsets are on the ground from the player: +X is right on the screen and +Z is up. The
    /// tilted camera sees less ground on its near side, so 12 units are enough to leave the screen
    /// at the bottom, while the top row uses 19.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, HitDirectionMarker.Right)]
    [InlineData(-20f, 0f, HitDirectionMarker.Left)]
    [InlineData(0f, 19f, HitDirectionMarker.Up)]
    [InlineData(2f, -12f, HitDirectionMarker.Down)]
    public void A_hit_from_off_the_screen_shows_a_marker_on_that_edge_that_fades_within_about_a_second(float dx, float dz, string arrow)
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var (camera, marks) = HitMarkers(a);
        var bot = a.Bot(0);
        // Placed only after HitMarkers, which moves the player; an offset taken earlier would
        // refer to the old position.
        bot.Transform.Position = a.Player.Transform.Position + new Vector3(dx, 0f, dz);
        // Makes sure the bot really is out of view, without which a missing marker would be
        // correct.
        Assert.False(HitDirectionMarker.OnScreen(camera, bot));
        a.Player.SubstractLife(5f, bot);
        // One frame passes between the hit and the reading of the marker's place.
        a.H.Step();

        var shown = marks.marks.Where(m => m.node.SceneObject.ActiveSelf).ToList();
        var mark = Assert.Single(shown);
        Assert.Equal(arrow, mark.arrow.Text);
        var p = mark.node.AnchoredPosition;
        var size = marks.area.Size;
        // Picks the distance from the marker to the edge its arrow names, with the margin meant
        // for that edge. Y counts from the bottom, so the top distance is the height less Y, while
        // the bottom one is Y itself.
        var (edge, margin) = arrow switch
        {
            HitDirectionMarker.Right => (size.X - p.X, HitDirectionMarker.SideMargin),
            HitDirectionMarker.Left => (p.X, HitDirectionMarker.SideMargin),
            HitDirectionMarker.Up => (size.Y - p.Y, HitDirectionMarker.TopMargin),
            _ => (p.Y, HitDirectionMarker.BottomMargin),
        };
        Assert.Equal(margin, edge, 0.5f);
        Assert.Equal(1f, mark.group.Alpha);
        // At 0.75 s the marker is still up but partly faded. At 1.15 s in all it is switched off,
        // not merely transparent.
        a.H.StepSeconds(0.75f);
        Assert.True(mark.node.SceneObject.ActiveSelf);
        Assert.InRange(mark.group.Alpha, 0.05f, 0.95f);
        a.H.StepSeconds(0.4f);
        Assert.False(mark.node.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hit_from_someone_on_the_screen_shows_no_marker_and_a_second_attacker_gets_a_marker_of_its_own()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var (camera, marks) = HitMarkers(a);
        var near = a.Bot(0);
        // Three units to the side and two ahead keep this bot in view, so the player can see who
        // is shooting and gets no marker.
        near.Transform.Position = a.Player.Transform.Position + new Vector3(3f, 0f, 2f);
        Assert.True(HitDirectionMarker.OnScreen(camera, near));
        a.Player.SubstractLife(5f, near);
        a.H.Step();
        Assert.DoesNotContain(marks.marks, m => m.node.SceneObject.ActiveSelf);

        a.Bot(1).Transform.Position = a.Player.Transform.Position + new Vector3(20f, 0f, 0f);
        a.Bot(2).Transform.Position = a.Player.Transform.Position + new Vector3(-20f, 0f, 0f);
        a.Player.SubstractLife(5f, a.Bot(1));
        // The second hit from the same bot must reuse its marker: three hits from two attackers
        // give two markers.
        a.Player.SubstractLife(5f, a.Bot(1));
        a.Player.SubstractLife(5f, a.Bot(2));
        a.H.Step();
        // Sorted before comparing, because which marker object serves which attacker does not
        // matter.
        Assert.Equal([HitDirectionMarker.Left, HitDirectionMarker.Right],
            marks.marks.Where(m => m.node.SceneObject.ActiveSelf).Select(m => m.arrow.Text).Order(StringComparer.Ordinal));
    }

    /// <summary>The match camera over the player, as a map scene places it, and the HUD's hit markers.</summary>
    static (Camera Camera, HitDirectionMarker Marks) HitMarkers(HudArena a)
    {
        // Callers place their bots after this, relative to the player's new position.
        a.Player.Transform.Position = new Vector3(0f, 0f, -4f);
        var obj = a.H.Scene.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        var rot = MathUtil.FromEuler(new Vector3(55f, 0f, 0f));
        obj.Transform.Rotation = rot;
        // Moves the camera back 14 units along its own line of sight, which puts the player in the
        // middle of the view. At 55 degrees that is about 11.5 up and 8 behind, so near (0, 11.5,
        // -12).
        obj.Transform.Position = a.Player.Transform.Position - Vector3.Transform(Vector3.UnitZ, rot) * 14f;
        return (camera, a.Hud.Canvas.SceneObject.GetComponentInChildren<HitDirectionMarker>()!);
    }

    [Fact]
    public void A_save_that_cannot_be_written_shows_a_notice_with_the_reason_until_a_save_works_or_a_few_seconds_pass()
    {
        // A file stands where the data folder should be, so nothing can be saved from the start.
        var file = Path.Combine(Path.GetTempPath(), "gunfray-hud-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        try
        {
            // The inner using closes the arena before the finally block deletes the file it was
            // given as its data folder.
            using (var a = new HudArena(GAME_MODE.ALL, dataDirectory: file))
            {
                var notice = a.Hud.Canvas.SceneObject.GetComponentInChildren<SaveProblemNotice>(includeInactive: true)!;
                Assert.True(notice.panel.ActiveInHierarchy);
                Assert.Equal($"the data folder {file} is a file", notice.reasonText.Text);
                // Nothing is put right here, so this shows that the notice also leaves by itself
                // once its time is up.
                a.H.StepSeconds(notice.showSeconds + 0.5f);
                Assert.False(notice.panel.ActiveInHierarchy);
            }
        }
        finally
        {
            File.Delete(file);
        }

        using (var a = new HudArena(GAME_MODE.ALL))
        {
            var notice = a.Hud.Canvas.SceneObject.GetComponentInChildren<SaveProblemNotice>(includeInactive: true)!;
            Assert.False(notice.panel.ActiveInHierarchy);
            // A folder with the name of the save file blocks that one file while the rest of the
            // data folder works. The arena starts without a notice, and the failure comes from the
            // save below.
            Directory.CreateDirectory(Path.Combine(a.H.DataDirectory, "NewSaveData"));
            a.F.GM.SaveGame();
            // No frame is stepped between the save and this check: the notice appears within the
            // call, and it goes the same way after the save that works.
            Assert.True(notice.panel.ActiveInHierarchy);
            Assert.EndsWith("NewSaveData is a folder, not a file", notice.reasonText.Text);
            // Put right, the next save works and the notice goes at once.
            Directory.Delete(Path.Combine(a.H.DataDirectory, "NewSaveData"));
            a.F.GM.SaveGame();
            Assert.False(notice.panel.ActiveInHierarchy);
            Assert.Null(a.F.GM.GetSaveData().SaveProblem);
        }
    }

    [Theory]
    [InlineData("log.txt", "the log is not kept")]
    [InlineData("prefs.json", "preferences are not kept")]
    public void A_folder_where_the_log_or_the_preferences_belong_is_said_on_the_hud(string name, string lost)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-hud-" + Guid.NewGuid().ToString("N"));
        // The folder takes the file's name before the arena starts, so the problem is met while
        // the engine starts up.
        Directory.CreateDirectory(Path.Combine(dir, name));
        try
        {
            using var a = new HudArena(GAME_MODE.ALL, dataDirectory: dir);
            var notice = a.Hud.Canvas.SceneObject.GetComponentInChildren<SaveProblemNotice>(includeInactive: true)!;
            Assert.True(notice.panel.ActiveInHierarchy);
            Assert.Equal("The data folder is not as it should be", notice.titleText!.Text);
            Assert.Equal($"{Path.Combine(dir, name)} is a folder, not a file, so {lost}", notice.reasonText.Text);
            // The recent lines can be read even in the row where the log file itself cannot be
            // written. Single also rules out the same error being logged twice.
            Assert.Single(a.F.Engine.Log.Recent, l => l.StartsWith("ERROR The data folder is not as it should be", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Ammunition_reads_clip_over_reserve_and_an_overdrawn_clip_reads_empty()
    {
        Assert.Equal("12/48", PlayerUI.AmmoText(12, 48));
        // A burst can take more than the clip holds, for instance 3 from 1, which leaves -2. The
        // counter shows 0 then, and the reserve is cut off at 0 in the same way.
        Assert.Equal("0/10", PlayerUI.AmmoText(-2, 10));
        Assert.Equal("0/0", PlayerUI.AmmoText(0, -5));
    }

    [Fact]
    public void The_match_starts_with_3_2_1_and_the_start_word_a_second_after_the_scene()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var text = a.Hud.Controller.countdownText;
        // The clock already shows the full two minutes before the match has started.
        Assert.Equal("02:00", a.Hud.Controller.allVsAllCountdownText.Text);
        var seen = new List<string>();
        // Five seconds cover the second of waiting, the three numbers and the start word, with
        // time left for the text to disappear.
        for (int i = 0; i < 60 * 5; i++)
        {
            a.H.Step();
            // A text is noted only while visible and only when it differs from the last one, so a
            // number shown for 60 frames is listed once.
            if (text.SceneObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != text.Text)) seen.Add(text.Text);
        }
        Assert.Equal(["3", "2", "1", "Go!"], seen);
        Assert.False(text.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_clock_starts_throbbing_on_the_first_frame_that_reads_00_15()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var ui = a.Hud.Controller;
        // Only this clock, not the match flow's own one.
        a.F.Engine.Destroy(a.H.Scene.FindObjectOfType<MatchController>());
        a.H.Step();
        // Seventeen seconds leave about two in which the clock must stay still before it reads
        // 00:15.
        ui.StartAllVsAllCountdown(17f);
        while (ui.allVsAllCountdownText.Text != "00:15")
        {
            // Checked on each frame before the reading changes, so a throb that starts early is
            // reported with the time it started at.
            Assert.False(ui.timeRunningOutAnim.IsPlaying, "throbbing at " + ui.allVsAllCountdownText.Text);
            a.H.Step();
        }
        Assert.True(ui.timeRunningOutAnim.IsPlaying);
        // About half a second of the countdown is left here, so the animation has to repeat to be
        // still playing.
        a.H.StepSeconds(14.5f);
        Assert.True(ui.timeRunningOutAnim.IsPlaying, "it repeats while 15 seconds or less remain");
        // This second runs past the end, and the clock must stop at 00:00 instead of going below
        // it.
        a.H.StepSeconds(1f);
        Assert.Equal("00:00", ui.allVsAllCountdownText.Text);
    }

    [Fact]
    public void The_respawn_countdown_ends_on_the_same_start_word()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        // Gets past the opening countdown, so the death falls within the running match.
        a.H.StepSeconds(4.2f);
        a.Player.SubstractLife(500f, a.Bot(0));
        var text = a.Hud.PlayerUI.countdownText;
        var seen = new List<string>();
        // Keeps going until a first word has been seen and then until the text is hidden again,
        // for at most 240 frames. Without the test for an empty list it would stop at once, before
        // the countdown appears.
        for (int i = 0; i < 60 * 4 && (seen.Count == 0 || text.SceneObject.ActiveInHierarchy); i++)
        {
            if (text.SceneObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != text.Text)) seen.Add(text.Text);
            a.H.Step();
        }
        Assert.Equal(["3", "2", "1", "Go!"], seen);
    }

    [Fact]
    public void Kills_take_the_rows_in_turn_tinted_when_the_player_is_involved_with_the_killers_weapon()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var feed = a.Hud.KillFeed;
        Assert.Equal(4, feed.units.Length);
        var uzi = WeaponFactory.Of(a.F.Engine)!.GetScriptableWeapon(WEAPON_TYPE.UZI);
        // Only this bot gets a gun. The other killers still hold the knife, so the picture in a
        // row must come from the killer's own weapon.
        a.Bot(1).SetWeapon(new Weapon(WEAPON_TYPE.UZI, a.Bot(1), uzi));

        // These calls only report kills; nobody loses life, so the same characters can appear
        // again. The four reports fill the four rows in order, and the two that involve the player
        // get the player's colour.
        a.Bot(0).KilledOther(a.Bot(2));
        a.Bot(1).KilledOther(a.Player);
        a.Player.KilledOther(a.Bot(3));
        a.Bot(3).KilledOther(a.Bot(4));
        Assert.Equal(
            [(a.Bot(0).Name, a.Bot(2).Name, "weapon/KNIFE", feed.normalColor),
             (a.Bot(1).Name, a.Player.Name, "weapon/UZI", feed.playerColor),
             (a.Player.Name, a.Bot(3).Name, "weapon/KNIFE", feed.playerColor),
             (a.Bot(3).Name, a.Bot(4).Name, "weapon/KNIFE", feed.normalColor)],
            feed.units.Select(u => (u.killerName.Text, u.killedName.Text, u.weaponUsed.PictureId, u.gradient.Color)).ToList());

        // Half a second completes the fade-in, which gives the reused row a full alpha to fall
        // back from.
        a.H.StepSeconds(0.5f);
        Assert.Equal(1f, feed.units[0].cg.Alpha);
        // The fifth kill goes back to the first row and replaces its names, while the second row
        // keeps showing.
        a.Bot(4).KilledOther(a.Bot(0));
        Assert.Equal((a.Bot(4).Name, a.Bot(0).Name), (feed.units[0].killerName.Text, feed.units[0].killedName.Text));
        Assert.True(feed.units[0].cg.Alpha < 0.1f, "the reused row fades in again from transparent");
        Assert.Equal(1f, feed.units[1].cg.Alpha);
        // Three seconds after the first kills and 2.5 after the last, the rows have faded out, the
        // reused one included.
        a.H.StepSeconds(2.5f);
        Assert.All(feed.units, u => Assert.Equal(0f, u.cg.Alpha));
    }

    [Fact]
    public void The_death_recap_names_the_killer_and_the_damage_of_the_life_until_the_player_is_back()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var recap = a.H.Scene.FindObjectOfType<DeathRecap>(includeInactive: true)!;
        a.H.StepSeconds(4f);
        Assert.False(recap.card.ActiveSelf);
        var killer = a.Bot(0);
        // The card must put the difficulty into words: GOOD reads as "Veteran bot".
        killer.difficulty = BOT_DIFFICULTY.GOOD;
        // Two hits from different bots: a light one first and then the deadly one, so the card has
        // two sources to list.
        a.Player.TakeHit(10f, a.Bot(1), WEAPON_TYPE.UZI);
        a.Player.TakeHit(500f, killer, WEAPON_TYPE.SHOTGUN);

        Assert.True(recap.card.ActiveSelf);
        Assert.Equal($"Killed by {killer.SceneObject.Name}", recap.title.Text);
        Assert.Equal("Veteran bot, Shotgun", recap.killer.Text);
        // The killer has the first line although its hit came second; it also did the greater
        // damage.
        Assert.Equal($"{killer.SceneObject.Name} · Shotgun", recap.sourceNames[0].Text);
        // A bot's damage is scaled by damageFromBots, and the killer is credited only with the
        // life that was left, not with 500. With a factor of 0.5 the first hit would take 5 and
        // the killer would be shown with 95.
        float first = 100f - 10f * a.Player.damageFromBots;
        Assert.Equal(HudFormat.Int((int)MathF.Round(first)), recap.sourceDamage[0].Text);
        Assert.Equal(HudFormat.Int((int)MathF.Round(10f * a.Player.damageFromBots)), recap.sourceDamage[1].Text);
        // Only two bots did damage, so the third line stays hidden.
        Assert.False(recap.sourceNames[2].SceneObject.ActiveSelf);

        // Waits half a second beyond the respawn time. The card must go with the return to life,
        // not on a timer of its own.
        a.H.StepSeconds(EnemyManager.respawnTimer + 0.5f);
        Assert.True(a.Player.IsAlive());
        Assert.False(recap.card.ActiveSelf);
    }

    [Fact]
    public void The_fourth_line_shows_the_player_in_red_only_while_outside_the_top_three()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var lb = a.Hud.Leaderboard;
        Assert.True(lb.SceneObject.ActiveSelf);
        Assert.False(lb.units[3].SceneObject.ActiveSelf);
        // With no kills yet the player holds the first line, already in red.
        Assert.Equal(LeaderboardUnit.PlayerRed, lb.units[0].firstBG.Color);

        // Four bots with one kill each push the player down to fifth place. Bot 4 is the victim
        // throughout and so stays at zero.
        for (int i = 0; i < 4; i++) a.Bot(i).KilledOther(a.Bot(4));
        var fourth = lb.units[3];
        Assert.True(fourth.SceneObject.ActiveSelf);
        // The last line carries the player's real place, 5, and not the number of the line. Both
        // of its backgrounds are red.
        Assert.Equal(("5", "0", LeaderboardUnit.PlayerRed, LeaderboardUnit.PlayerRed),
            (fourth.position.Text, fourth.kills.Text, fourth.firstBG.Color, fourth.secondBG.Color));
        // The three leaders are bots here and keep their own colours, so the red has left the
        // first line.
        Assert.All(lb.units.Take(3), u => Assert.Equal(u.firstBGColor, u.firstBG.Color));

        // Two kills beat the bots' one each and bring the player to the top. The fourth line then
        // goes altogether instead of showing whoever is fourth.
        a.Player.KilledOther(a.Bot(0));
        a.Player.KilledOther(a.Bot(1));
        Assert.False(fourth.SceneObject.ActiveSelf);
        Assert.Equal(("1", "2", LeaderboardUnit.PlayerRed), (lb.units[0].position.Text, lb.units[0].kills.Text, lb.units[0].secondBG.Color));
        Assert.Equal(a.Player.Name, lb.units[0].nameText!.Text);
    }

    [Fact]
    public void Royale_shows_the_alive_count_beside_the_skull_instead_of_the_ranking()
    {
        using var a = new HudArena(GAME_MODE.ROYALE);
        var ui = a.Hud.Controller;
        // In this mode the text that otherwise holds the clock shows a count, which must fall from
        // 5 to 4 with one death.
        Assert.Equal("5", ui.allVsAllCountdownText.Text);
        Assert.Equal(ui.enemiesSprite, ui.timeOrEnemiesImage.PictureId);
        Assert.False(a.Hud.Leaderboard.SceneObject.ActiveSelf);
        // The kill comes after the opening countdown, when the match is under way.
        a.H.StepSeconds(4.2f);
        a.Bot(0).SubstractLife(500f, a.Player);
        Assert.Equal("4", ui.allVsAllCountdownText.Text);
    }

    [Theory]
    [InlineData(GAME_MODE.ALL)]
    [InlineData(GAME_MODE.ROYALE)]
    public void A_whole_demo_match_runs_under_the_hud_and_ends_on_the_filled_results_panel(GAME_MODE mode)
    {
        using var a = new HudArena(mode);
        // The pilot plays in place of a person, so the match can reach its end without input.
        a.Player.SceneObject.AddComponent<DemoPilot>();
        var panel = a.Hud.EndPanel;
        // The limit is 36,000 frames, ten minutes of play at 60 a second. A match that never ends
        // fails below with its state in the message.
        int frames = 0;
        while (!panel.SceneObject.ActiveSelf && frames++ < 60 * 600) a.H.Step();
        Assert.True(panel.SceneObject.ActiveSelf, $"alive {a.Enemies.GetCharactersAlive()} player {a.Player.IsAlive()} frames {frames} ended {a.H.Scene.FindObjectOfType<MatchController>()!.HasEnded()}");
        Assert.True(panel.SceneObject.ActiveSelf, "the results panel is shown");
        // Time must be back at normal speed once the results are up.
        Assert.Equal(1f, a.H.TimeScale);
        Assert.Equal(HudFormat.Int(a.Player.GetEnemiesEliminated()), panel.kills.Text);
        // The first mode ends on the clock, so its title does not depend on the player. In the
        // royale the title depends on whether the player is still alive.
        Assert.Equal(mode == GAME_MODE.ALL ? "Time's up!" : a.Player.IsAlive() ? "Winner!" : "You're dead!", panel.winnerLoser.Text);
        Assert.StartsWith("Total:\n+", panel.totalExp.Text);
        if (mode == GAME_MODE.ALL) Assert.Equal("00:00", a.Hud.Controller.allVsAllCountdownText.Text);
        // Nothing of the match's banners shows through the panel, and the placing is shown once.
        Assert.False(a.Hud.Controller.royaleVictoryPopUp.ActiveInHierarchy, "the victory banner shows through the results");
        var rewards = panel.SceneObject.Transform.Find("Card")!.Find("Rewards")!.SceneObject;
        // Other figures of the table may happen to equal it; only a second placing text counts.
        var figures = new[] { panel.kills, panel.sac, panel.killExp, panel.posExp, panel.totalExp };
        // Leaves out the known figures first, since two kills beside a second place would
        // otherwise look like the placing shown twice. What remains must be the placing alone.
        var placings = rewards.GetComponentsInChildren<UiText>().Where(t => !figures.Contains(t) && t.Text == panel.position.Text).ToList();
        Assert.Single(placings);
        a.H.StepSeconds(1f);
    }

    [Fact]
    public void A_press_on_the_screen_brings_the_stick_under_the_finger_and_the_exit_button_leaves()
    {
        using var a = new HudArena(GAME_MODE.ALL);
        var input = a.F.Engine.Input;
        // Sets the pointer and its button and then runs one frame so that the HUD can react. A
        // click therefore takes two calls, one down and one up.
        void Press(float x, float y, bool down)
        {
            input.SetPointerPosition(new Vector2(x, y));
            input.SetPointerButton(down);
            a.H.Step();
        }

        // On the ranking: the HUD's panels let the finger through to the stick below them.
        Press(200, 400, true);
        var stickBase = a.Player.vjm!.background!;
        Assert.True(stickBase.SceneObject.ActiveSelf);
        // The pointer's Y counts down from the top and the screen rectangle's Y counts up from the
        // bottom. On a screen 1080 high, 400 from the top is 680 from the bottom.
        Assert.Equal(new Vector2(200, 1080 - 400), stickBase.GetComponent<UiRect>()!.GetScreenRect().Center);
        Press(200, 400, false);
        Assert.False(stickBase.SceneObject.ActiveSelf);
        // A press and release on the ranking must not ask to leave, so the request checked below
        // can only come from the exit button.
        Assert.False(a.F.Engine.QuitRequested);

        Press(1852, 68, true);
        Press(1852, 68, false);
        Assert.True(a.F.Engine.QuitRequested);
    }
}
