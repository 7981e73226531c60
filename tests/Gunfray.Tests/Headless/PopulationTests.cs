/*
 * Checks how a match is filled with characters and how it keeps count of them: where they spawn,
 * what they are called, how hard the bots are, and what follows a death. Most tests start a
 * PopulationWorld with a game mode and a variation of the Open settings, then read the enemy
 * manager or kill characters with SubstractLife. In all-against-all the dead come back; in royale
 * they stay dead, and events report the shrinking count.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public class PopulationTests
{
    /// <summary>
    /// The area is centred on the origin, so the signs of X and Z alone tell a spawn point's
    /// quadrant.
    /// </summary>
    static readonly MatchSceneSettings Open = new() { SpawnX = new(-20, 20), SpawnZ = new(-20, 20) };

    /// <summary>
    /// Numbers the quadrants in the order spawning goes through them: (-5, 0, 5) is 0, (5, 0, 5) is
    /// 1, (-5, 0, -5) is 2 and (5, 0, -5) is 3. Points from an area not centred on the origin must
    /// be shifted first.
    /// </summary>
    static int QuadrantOf(Vector3 p) => (p.X < 0, p.Z >= 0) switch
    {
        (true, true) => 0,
        (false, true) => 1,
        (true, false) => 2,
        (false, false) => 3,
    };

    [Fact]
    public void Spawn_positions_follow_the_quadrant_table()
    {
        var random = new RandomSource(9);
        for (int i = 0; i < 200; i++)
        {
            var p = EnemyManager.RandomPos(random, new Vector2(-20, 20), new Vector2(-10, 30), i);
            // The Z range from -10 to 30 has its middle at 10, so 10 is taken off before the signs
            // are read. The uneven range shows that the quadrants split at the area's middle and
            // not at zero.
            Assert.Equal(i % 4, QuadrantOf(p with { Z = p.Z - 10 }));
            Assert.Equal(0f, p.Y);
        }
    }

    [Fact]
    public void Bots_fill_the_quadrants_in_order_with_names_and_mixed_difficulty()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 5 });
        // The quadrant is the bot's index modulo 4, so the fifth bot starts again at 0.
        Assert.Equal([0, 1, 2, 3, 0], w.Em.enemies.Select(e => QuadrantOf(e.Transform.Position)));
        var names = ScriptableBotNames.Load(w.Engine.Resources.Directory);
        Assert.All(w.Em.enemies, e => Assert.Contains(names.prefix, p => e.Name.StartsWith(p, StringComparison.Ordinal)));
        Assert.True(w.Player.SceneObject.ActiveSelf);
        Assert.Equal("You", w.Player.Name);
        Assert.Equal(6, w.Em.GetNumberOfCharacters());
        // With no kills yet, the leaderboard lists the player first and the bots in spawn order.
        Assert.Equal([w.Player, .. w.Em.enemies], w.Em.GetAllVsAllLeaderboard());
        // The player wears its chosen skin; every bot a skin of the catalogue.
        var gm = GameManager.Require(w.Engine);
        var skinner = w.Player.GetComponent<Gunfray.Match.Skinner>()!;
        Assert.Equal(gm.GetPlayerData().GetUsingModel(), skinner.ModelShown);
        Assert.Same(gm.GetModelTexture(), skinner.SkinShown);
        Assert.All(w.Em.enemies, e => Assert.Contains(e.GetComponent<Gunfray.Match.Skinner>()!.SkinShown!, gm.skinDictionary.skins[e.GetComponent<Gunfray.Match.Skinner>()!.ModelShown].skin));
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    public void No_two_bots_of_a_match_share_a_name(ulong seed)
    {
        // 19 bots from 20 x 20 halves: a plain draw repeats a name in about a third of the matches.
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 19 }, seed: seed);
        var names = w.Em.enemies.Select(e => e.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Names_run_out_into_numbered_ones_without_repeating()
    {
        var halves = new ScriptableBotNames { prefix = ["Big", "Red"], sufix = ["Cat", "Dog"] };
        var taken = new HashSet<string>();
        var random = new RandomSource(5);
        // The test never adds to taken, so GetRandomName itself must record what it gives out.
        // ToList makes the six draws happen once; a lazy query would draw new names at each
        // assertion.
        var drawn = Enumerable.Range(0, 6).Select(_ => halves.GetRandomName(random, taken)).ToList();
        // Two halves of two give four plain names, drawn in random order and therefore sorted
        // here. After them the numbers start at 2 and rise until a name is free.
        Assert.Equal(["BigCat", "BigDog", "RedCat", "RedDog"], drawn.Take(4).Order());
        Assert.Equal(["BigCat2", "BigCat3"], drawn.Skip(4));
    }

    [Fact]
    public void Difficulties_come_out_near_the_table_chances()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 300 });
        // The bands are centred on 0.3, 0.5 and 0.2. With 300 bots each reaches about three
        // standard deviations to either side, so a change to the number of bots calls for new
        // bands.
        var share = Enum.GetValues<BOT_DIFFICULTY>().Select(d => w.Em.enemies.Count(e => e.difficulty == d) / 300f).ToArray();
        Assert.InRange(share[0], 0.22f, 0.38f);
        Assert.InRange(share[1], 0.41f, 0.59f);
        Assert.InRange(share[2], 0.13f, 0.27f);
        var sed = w.Em.sed;
        Assert.All(w.Em.enemies, e => Assert.Equal(sed.timeWaitingShoot[(int)e.difficulty], e.timeWaitingShoot));
    }

    [Fact]
    public void A_spawn_area_inside_a_building_puts_everyone_on_walkable_ground()
    {
        // The middle block covers x and z from -1.5 to 1.5; the whole spawn area lies inside it.
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 6, SpawnX = new(-1, 1), SpawnZ = new(-1, 1) }, walls: true);
        w.H.Step();
        Assert.All(w.Em.enemies.Cast<Character>().Append(w.Player), c => Assert.True(w.Engine.Navigation.IsWalkable(c.Transform.Position), c.Name));
    }

    [Fact]
    public void In_all_vs_all_the_dead_respawn_three_seconds_later_on_walkable_ground()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 2, SpawnX = new(-1, 1), SpawnZ = new(-1, 1) }, walls: true);
        w.H.Step();
        var bot = w.Em.enemies[0];
        // 500 is enough to kill from full life. The player is then killed in the same frame, so
        // one wait covers both respawns.
        bot.SubstractLife(500f, w.Player);
        w.Player.SubstractLife(500f, bot);
        Assert.False(bot.IsAlive());
        w.H.StepSeconds(2.9f);
        Assert.False(bot.IsAlive());
        Assert.False(w.Player.IsAlive());
        // Brings the wait to 3.05 seconds, just past the three-second respawn that 2.9 seconds had
        // not reached.
        w.H.StepSeconds(0.15f);
        foreach (var c in new Character[] { bot, w.Player })
        {
            Assert.True(c.IsAlive());
            Assert.Equal(WEAPON_TYPE.KNIFE, c.GetWeapon().GetWeaponType());
            Assert.True(w.Engine.Navigation.IsWalkable(c.Transform.Position), c.Name + " stands in a wall");
        }
    }

    [Fact]
    public void Royale_counts_the_living_and_announces_the_last_one_standing()
    {
        using var w = new PopulationWorld(GAME_MODE.ROYALE, Open with { RoyaleEnemies = 3 });
        var counts = new List<int>();
        var log = new List<string>();
        // The listeners are added before the first step, because that step announces the starting
        // count of three bots and the player.
        EnemyManager.EventsOf(w.Engine).onEnemyCountChange += n => { counts.Add(n); log.Add("count " + n); };
        EnemyManager.EventsOf(w.Engine).onNoMoreEnemies += () => log.Add("last");
        w.H.Step();
        Assert.Equal([4], counts);
        Assert.Equal(4, w.Em.GetPlayerPositionForRoyale());

        w.Em.enemies[0].SubstractLife(500f, w.Player);
        w.Em.enemies[1].SubstractLife(500f, w.Player);
        // No step is taken after the kills, so each death must be announced at once.
        Assert.Equal(["count 4", "count 3", "count 2"], log);
        Assert.Equal(2, w.Em.GetPlayerPositionForRoyale());
        w.Em.enemies[2].SubstractLife(500f, w.Player);
        Assert.Equal(["count 4", "count 3", "count 2", "count 1", "last"], log);
        Assert.Equal(1, w.Em.GetPlayerPositionForRoyale());
        // Dead bots stay in the list, so its length is not the number of the living.
        Assert.Equal(3, w.Em.enemies.Count);
    }

    [Fact]
    public void Royale_after_the_players_death_the_last_bot_is_announced_too()
    {
        using var w = new PopulationWorld(GAME_MODE.ROYALE, Open with { RoyaleEnemies = 2 });
        int last = 0;
        EnemyManager.EventsOf(w.Engine).onNoMoreEnemies += () => last++;
        w.H.Step();
        w.Player.SubstractLife(500f, w.Em.enemies[0]);
        // The player's death leaves two bots of three characters, so nothing is announced until
        // one bot kills the other.
        Assert.Equal(0, last);
        w.Em.enemies[1].SubstractLife(500f, w.Em.enemies[0]);
        Assert.Equal(1, last);
        Assert.Equal(1, w.Em.GetCharactersAlive());
    }

    [Fact]
    public void Knife_holders_are_counted_among_the_bots_and_the_player()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 3 });
        w.H.Step();
        // Three bots and the player all start with a knife, which makes 4. Arming the player and
        // one bot with guns leaves 2.
        Assert.Equal(4, w.Em.GetNumberOfCharactersWithKnife());
        var f = WeaponFactory.Require(w.Engine);
        w.Player.SetWeapon(f.MakeWeapon(WEAPON_TYPE.UZI, w.Player));
        w.Em.enemies[1].SetWeapon(f.MakeWeapon(WEAPON_TYPE.SHOTGUN, w.Em.enemies[1]));
        Assert.Equal(2, w.Em.GetNumberOfCharactersWithKnife());
    }
}
