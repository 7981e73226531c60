/*
 * Drives the leaderboard panel against a scripted backend whose requests stay open until a test
 * answers them, so loading, time-outs and late answers can be checked frame by frame. Open builds
 * the world and shows the panel, Answer completes the newest request of one kind, and Shown reads
 * the visible table rows. The screen first asks for the entries around the player and asks for the
 * top three only when that answer does not start at the top, so a test answers "around" before
 * "leaderboard". Entry positions count from 0, while the ranks on the rows count from 1.
 */
using System.Numerics;
using Gunfray.Backend;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Menus;
using Gunfray.Services;

namespace Gunfray.Tests.Headless.Menus;

public sealed class LeaderboardScreenTests
{
    const string Me = "P1";

    /// <summary>
    /// The figures depend on the position, so a row's texts show which entry it was filled from:
    /// position 9 gives 491 kills and 31 wins. Royale wins and level are the same for every entry.
    /// </summary>
    static LeaderboardEntry Entry(int position, string? id = null) =>
        new(position, id ?? "X" + position, "Name" + position, 500 - position,
            [new("TotalKills", 500 - position), new("AllVsAllWins", 40 - position), new("RoyaleWins", 30), new("Level", 12), new("Other", 7)]);

    /// <summary>Entries at consecutive positions, the player's at <paramref name="mine"/> (or none).</summary>
    static List<LeaderboardEntry> Around(int first, int count, int mine) =>
        Enumerable.Range(first, count).Select(p => Entry(p, p == mine ? Me : null)).ToList();

    /// <summary>
    /// Logs in before opening, because a logged-out screen goes offline at once and sends nothing.
    /// The login carries the id Me, the same id that Around gives the player's entry. The caller
    /// disposes the returned world.
    /// </summary>
    static (PanelWorld W, ScriptedBackendSdk Sdk) Open(bool logIn = true)
    {
        var sdk = new ScriptedBackendSdk { InstantLogin = new DeviceLoginResult(false, "Rider", Me) };
        var w = new PanelWorld(sdk);
        if (logIn) w.Backend!.Controller.LogIn();
        w.Leaderboard.OpenThis();
        w.H.Step();
        return (w, sdk);
    }

    static void Answer(PanelWorld w, ScriptedBackendSdk sdk, string op, List<LeaderboardEntry> entries)
    {
        // Last picks the newest request of that kind and throws when none was sent, so a screen
        // that failed to ask fails the test here.
        sdk.Of(op).Last().Succeed(entries);
        // The frames let the screen take the answer in and send its follow-up request, which
        // callers look for straight afterwards.
        w.H.Step(3);
    }

    /// <summary>
    /// Rows without an entry stay in the list but are inactive, so the active ones are the table as
    /// the player sees it.
    /// </summary>
    static List<LeaderBoardUser> Shown(LeaderboardUIController c) => c.others.Where(r => r.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void Opening_starts_on_total_kills_drawn_red_and_full_size_the_other_tabs_blue_and_inset()
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            w.Close(c);
            c.OpenThis();
            // Another tab is left selected when the panel closes, so the checks below prove that
            // opening goes back to the first tab.
            c.SelectStatistic(2);
            c.ClosePanel();
            w.H.StepSeconds(0.3f);
            c.OpenThis();
            w.H.Step();
            Assert.Equal(STATISTIC.TOTAL_KILLS, c.Selected);
            for (int i = 0; i < 4; i++)
            {
                var r = c.buttImages[i].SceneObject.GetComponent<UiRect>()!;
                Assert.Equal(i == 0 ? c.redColor : c.blueColor, c.buttImages[i].Color);
                // Anchors from 0 to 1 fill the parent; from 0.1 to 0.9 they leave a tenth free on
                // each side.
                Assert.Equal(i == 0 ? (Vector2.Zero, Vector2.One) : (new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)), (r.AnchorMin, r.AnchorMax));
            }
            Assert.Equal(("TotalKills", LeaderboardBuilder.ListRows), sdk.Of("around").Last().Args);
        }
    }

    [Fact]
    public void With_the_player_10th_the_list_holds_rank_4_and_lower_the_podium_comes_apart_and_the_player_row_is_in_view()
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            // Fifteen entries around the 10th place: positions 2 to 16.
            Answer(w, sdk, "around", Around(2, 15, mine: 9));
            // The answer starts at position 2, so the first two podium places are still missing.
            // The screen stays in loading and asks for three entries from position 0.
            Assert.True(c.Loading);
            Assert.Equal(("TotalKills", 0, 3), sdk.Of("leaderboard").Single().Args);
            Answer(w, sdk, "leaderboard", Around(0, 3, mine: -1));
            Assert.False(c.Loading);
            Assert.False(c.spinner!.ActiveSelf);

            var shown = Shown(c);
            // Positions 2 to 16 are ranks 3 to 17. Rank 3 belongs to the podium, which leaves the
            // 14 ranks from 4 to 17 for the table.
            Assert.Equal(Enumerable.Range(4, 14), shown.Select(r => r.Info!.pos));
            Assert.Equal(["Name0", "Name1", "Name2"], c.podium.Select(p => p.nm.Text));
            var mine = shown.Single(r => r.Info!.isPlayer);
            Assert.Equal(10, mine.Info!.pos);
            Assert.All(mine.imageColor, i => Assert.Equal(mine.playerColor, i.Color));
            Assert.Equal(mine.selectedColor, mine.imageColor1[2].Color);
            Assert.Equal(mine.playerColor1, mine.imageColor1[3].Color);
            Assert.All(shown.Where(r => r != mine), r => Assert.Equal(r.normalColor, r.imageColor[0].Color));
            // The content is as high as the 14 filled rows, so hidden rows add no empty space to
            // scroll through.
            Assert.Equal(14 * (LeaderboardUIController.RowHeight + LeaderboardBuilder.Spacing), c.scroll.Content!.SizeDelta.Y);
            float place = c.RowPlaceInView(mine);
            Assert.InRange(place, 0.1f, 0.9f);
            // Position 9 shows as rank 10, with 500 - 9 = 491 kills and 40 - 9 = 31 wins.
            Assert.Equal(["10", "Name9", "12", "491", "31", "30"], new[] { mine.pos, mine.nm, mine.lvl, mine.tk, mine.avaw, mine.rw }.Select(t => t.Text));
        }
    }

    [Fact]
    public void With_the_player_2nd_the_podium_comes_from_the_same_answer_without_a_second_request()
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            // Positions 0 to 14 already hold the top three, so the podium is filled from them and
            // the 12 ranks from 4 to 15 go to the table.
            Answer(w, sdk, "around", Around(0, 15, mine: 1));
            Assert.Empty(sdk.Of("leaderboard"));
            Assert.False(c.Loading);
            Assert.Equal(["Name0", "Name1", "Name2"], c.podium.Select(p => p.nm.Text));
            Assert.True(c.podium[1].Info!.isPlayer);
            Assert.Equal(c.podium[1].playerColor, c.podium[1].imageColor[0].Color);
            Assert.Equal(Enumerable.Range(4, 12), Shown(c).Select(r => r.Info!.pos));
            Assert.DoesNotContain(Shown(c), r => r.Info!.isPlayer);
        }
    }

    [Theory]
    [InlineData(5, 7, 5)]     // fewer entries than rows: the rest are hidden
    [InlineData(15, -1, 15)]  // the answer lacks the player: no highlighted row, the list from its top
    public void Rows_without_an_entry_are_hidden_and_an_answer_without_the_player_highlights_no_row(int entries, int mine, int shownRows)
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            // Starting at position 5 keeps every entry off the podium, so the number of table rows
            // equals the number of entries.
            Answer(w, sdk, "around", Around(5, entries, mine));
            Answer(w, sdk, "leaderboard", Around(0, 3, mine: -1));
            Assert.Equal(shownRows, Shown(c).Count);
            Assert.All(c.others.Skip(shownRows), r => Assert.False(r.SceneObject.ActiveSelf));
            Assert.Equal(mine >= 0, Shown(c).Any(r => r.Info!.isPlayer));
            // 1 is the top of the scroll range: with no player row to bring into view, the list
            // stays at its start.
            if (mine < 0) Assert.Equal(1f, c.scroll.VerticalNormalizedPosition);
            Assert.False(c.statusText!.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false, true)]  // only the player: on the podium, nobody in the table
    [InlineData(true, false)]  // and one more player: a ranking as usual
    public void A_ranking_of_the_player_alone_says_why_and_how_to_compare_with_others(bool another, bool alone)
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            var entries = new List<LeaderboardEntry> { Entry(0, Me) };
            if (another) entries.Add(Entry(1));
            Answer(w, sdk, "around", entries);
            // Loading ends without a "leaderboard" answer even though the podium has fewer than
            // three entries, because an answer that starts at position 0 leaves nothing above it
            // to ask for.
            Assert.False(c.Loading);
            Assert.True(c.podium[0].SceneObject.ActiveSelf);
            Assert.Equal(alone, c.statusText!.SceneObject.ActiveSelf);
            Assert.Equal(!alone, c.heads!.ActiveSelf);
            if (alone) Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(LeaderboardUIController.AloneKey), c.statusText.Text);
        }
    }

    [Fact]
    public void On_a_new_install_the_embedded_ranking_says_the_player_is_alone_and_names_the_backend_option()
    {
        using var w = new PanelWorld(embeddedBackend: true);
        w.Backend!.LogInNow();
        var c = w.Leaderboard;
        w.OpenLeaderboard.onClick.Invoke();
        // No scripted request exists to complete here, so the test waits for the text itself.
        w.Backend.StepUntil(() => c.statusText!.Text.Contains("--backend URL", StringComparison.Ordinal));
        Assert.False(c.Loading);
        Assert.False(c.spinner!.ActiveSelf);
        Assert.Empty(Shown(c));
        Assert.False(c.heads!.ActiveSelf);
    }

    [Fact]
    public void Logged_out_the_screen_says_offline_at_once_and_shows_no_spinner()
    {
        var (w, sdk) = Open(logIn: false);
        using (w)
        {
            Assert.False(w.Leaderboard.spinner!.ActiveSelf);
            Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(LeaderboardUIController.OfflineKey), w.Leaderboard.statusText!.Text);
            // Being offline is decided before any request: nothing was sent, so no time-out has to
            // run out first.
            Assert.Empty(sdk.Of("around"));
        }
    }

    [Fact]
    public void A_request_that_never_answers_ends_in_a_could_not_load_line_after_the_time_out()
    {
        var (w, _) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            // One second short of the limit the spinner still turns; the next 1.1 seconds carry
            // the wait just past it.
            w.H.StepSeconds(c.requestTimeout - 1f);
            Assert.True(c.spinner!.ActiveSelf);
            w.H.StepSeconds(1.1f);
            Assert.False(c.spinner.ActiveSelf);
            Assert.True(c.statusText!.SceneObject.ActiveSelf);
            Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(LeaderboardUIController.FailedKey), c.statusText.Text);
        }
    }

    [Fact]
    public void An_answer_for_a_tab_left_before_it_arrived_is_dropped()
    {
        var (w, sdk) = Open();
        using (w)
        {
            var c = w.Leaderboard;
            // Keeps hold of the first tab's request, since after the switch the newest one belongs
            // to the other tab.
            var first = sdk.Of("around").Last();
            c.SelectStatistic((int)STATISTIC.ROYALE_WINS);
            w.H.Step();
            first.Succeed(Around(2, 15, mine: 9));
            w.H.Step(3);
            // Had the old answer been taken, its start at position 2 would have sent a
            // "leaderboard" request. None was sent, and the new tab is still waiting for its own
            // answer.
            Assert.True(c.Loading);
            Assert.Empty(sdk.Of("leaderboard"));
            Assert.Equal(("RoyaleWins", LeaderboardBuilder.ListRows), sdk.Of("around").Last().Args);
        }
    }
}
