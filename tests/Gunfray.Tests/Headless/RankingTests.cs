/*
 * Checks how the all-versus-all leaderboard is reordered when a character's kills or sacs change.
 * Most tests build a Ranking, which fills an EnemyManager's list by hand in the order given, then
 * change the characters' fields, call UpdateAllVsAllLeaderboard and compare the names from top to
 * bottom. The last test uses a populated match instead, where the reordering is driven by damage
 * and by AddSac.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class RankingTests
{
    /// <summary>A ranking of bare characters and a manager that never wakes, so only the ranking rule runs.</summary>
    sealed class Ranking : IDisposable
    {
        public Ranking(params (string Name, int Kills, int Sacs)[] entries)
        {
            H.Load(scene =>
            {
                var holder = scene.CreateObject("Holder");
                // Has to come before the components are added: on an inactive holder neither the
                // manager nor the characters below it wake up.
                holder.SetActive(false);
                Em = holder.AddComponent<EnemyManager>();
                foreach (var (name, kills, sacs) in entries)
                {
                    var c = holder.CreateChild(name).AddComponent<Character>();
                    c.enemiesEliminated = kills;
                    c.sac = sacs;
                    // Entries keep the order of the arguments and are not sorted, so a test can
                    // start from an order that breaks the rule, such as 1 kill above 4.
                    Em.allVsAllLeaderboard.Add(c);
                }
            });
            Em.onLeaderboardUpdate += () => Updates++;
        }

        public Harness H { get; } = new();
        public EnemyManager Em { get; private set; } = null!;
        public int Updates;

        public Character this[string name] => Em.allVsAllLeaderboard.First(c => c.Name == name);

        public string Order => string.Join(",", Em.allVsAllLeaderboard.Select(c => c.Name));

        public void Dispose()
        {
            H.Dispose();
        }
    }

    /// <summary>
    /// C starts last and overtakes B, since 3 kills tie and 5 sacs beat 2. It passes A as well only
    /// when A has 4; at 5 the tie leaves A ahead.
    /// </summary>
    [Theory]
    // A's sacs -> order once C reaches 3 kills with 5 sacs
    [InlineData(4, "C,A,B")]
    [InlineData(5, "A,C,B")]
    [InlineData(6, "A,C,B")]
    public void A_character_moves_up_past_everyone_who_ranks_below_it(int aSacs, string order)
    {
        using var r = new Ranking(("A", 3, aSacs), ("B", 3, 2), ("C", 2, 0));
        var c = r["C"];
        c.enemiesEliminated = 3;
        c.sac = 5;
        r.Em.UpdateAllVsAllLeaderboard(c, r["B"]);
        Assert.Equal(order, r.Order);
        // Two places gained or one, the call announces the change a single time.
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void An_entry_above_is_passed_over_and_the_scan_goes_on_upward()
    {
        // B is not below D, but A (fewer kills) still is: D lands above A.
        using var r = new Ranking(("A", 1, 0), ("B", 4, 9), ("D", 2, 0));
        r.Em.UpdateAllVsAllLeaderboard(r["D"]);
        Assert.Equal("D,B,A", r.Order);
    }

    [Fact]
    public void Nobody_moves_down_when_its_sacs_fall()
    {
        using var r = new Ranking(("A", 2, 9), ("B", 2, 5));
        var a = r["A"];
        a.sac = 0;
        // An update only lifts the character it is given, so A stays first even with 0 sacs. B's
        // own update is what finds A beneath its 5 sacs and passes it.
        r.Em.UpdateAllVsAllLeaderboard(a);
        Assert.Equal("A,B", r.Order);
        r.Em.UpdateAllVsAllLeaderboard(r["B"]);
        Assert.Equal("B,A", r.Order);
    }

    [Fact]
    public void A_character_missing_from_the_ranking_is_logged_and_the_ranking_still_announced()
    {
        using var r = new Ranking(("A", 1, 0));
        var stranger = r.H.Scene.CreateObject("Stranger").AddComponent<Character>();
        r.Em.UpdateAllVsAllLeaderboard(stranger);
        Assert.Equal(1, r.Updates);
        Assert.True(r.H.Engine.Log.Contains("La hemos liao en leaderboard"));
    }

    [Fact]
    public void In_a_match_kills_and_sacs_reorder_the_ranking()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, new MatchSceneSettings { VsEnemies = 3 });
        w.H.Step();
        var (a, b) = (w.Em.enemies[1], w.Em.enemies[2]);
        // The hit names a as its source, so the kill counts for a and puts it on top.
        b.SubstractLife(500f, a);
        Assert.Same(a, w.Em.GetAllVsAllLeaderboard()[0]);
        // Positions count from one: 2 here is the same place as index 1 below, where one sac
        // leaves the player still behind a's kill.
        Assert.Equal(2, w.Em.GetAllVsAllPlayerPosition());
        w.Player.AddSac();
        Assert.Same(w.Player, w.Em.GetAllVsAllLeaderboard()[1]);
    }
}
