/*
 * Checks what a match puts on the ground: the opening stock, the timed refills, the sacs scattered
 * at a death and the drops of fixed spawn points. Most tests build a PopulationWorld from the
 * shared Open settings, step it once so that the opening stock is in place, then change the state
 * directly and step again. Drops are counted in the scene before and after, since the stock is
 * already lying there. Setting the drop manager's timer t close to its limit saves stepping
 * through 15 seconds.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

public class DropTests
{
    /// <summary>
    /// The with expressions below copy these settings, so no test changes them for another.
    /// </summary>
    static readonly MatchSceneSettings Open = new();

    static int Count<T>(PopulationWorld w) where T : class => w.H.Scene.FindObjectsOfType<T>().Count;

    /// <summary>
    /// The player counts as a character, and the half is rounded down: 2 bots make 3 characters and
    /// 3 × 3 / 2 = 4 weapons, 5 bots make 6 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 4)]
    [InlineData(5, 9)]
    [InlineData(7, 12)]
    public void The_initial_stock_is_one_and_a_half_weapons_per_character_and_five_health_and_armor(int bots, int weapons)
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = bots });
        w.H.Step();
        Assert.Equal(weapons, Count<WeaponDrop>(w));
        var ha = w.H.Scene.FindObjectsOfType<HealthArmorDrop>();
        Assert.Equal(5, ha.Count(d => d.type == H_DROP.HEALTH));
        Assert.Equal(5, ha.Count(d => d.type == H_DROP.ARMOR));
        Assert.True(w.Engine.Log.Contains($"Añadiendo {weapons} armas nuevas al principio"));
    }

    [Fact]
    public void A_refill_waits_strictly_past_15_seconds_and_places_at_most_five_then_four_a_frame()
    {
        // 7 knife holders: a refill of 10 weapons.
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 6 });
        w.H.Step();
        var dm = w.Parts.DropManager;
        int stock = Count<WeaponDrop>(w);
        float dt = w.Engine.Time.DeltaTime;
        // One frame short of the limit, so the next step lands on exactly 15. The assertion after
        // it makes sure that rounding does not push the sum past 15, which would start the refill
        // a frame early.
        dm.t = 15f - dt;
        Assert.Equal(15f, dm.t + dt);
        w.H.Step();
        Assert.Equal(stock, Count<WeaponDrop>(w));
        Assert.Equal(15f, dm.t);

        var perFrame = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = Count<WeaponDrop>(w);
            w.H.Step();
            perFrame.Add(Count<WeaponDrop>(w) - before);
        }
        // The 10 weapons of 7 × 3 / 2 are spread over frames: 5 in the first, 4 in the second, the
        // last 1 in the third, then none.
        Assert.Equal([5, 4, 1, 0], perFrame);
        Assert.True(w.Engine.Log.Contains("Añadiendo 10 armas nuevas"));
        // The timer starts again with the refill, so a second one cannot follow on the next frame.
        Assert.True(dm.t < 1f);
    }

    [Fact]
    public void Nobody_with_a_knife_means_an_empty_refill_and_trading_the_knife_shortens_one()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 6 });
        w.H.Step();
        var dm = w.Parts.DropManager;
        var f = WeaponFactory.Require(w.Engine);
        var everyone = w.Em.enemies.Cast<Character>().Append(w.Player).ToList();
        // The size of a refill follows the number of knife holders, so with a gun in every hand it
        // is 0 and the three steps below add nothing.
        foreach (var c in everyone) c.SetWeapon(f.MakeWeapon(WEAPON_TYPE.UZI, c));
        int stock = Count<WeaponDrop>(w);
        dm.t = 15.5f;
        w.H.Step(3);
        Assert.Equal(stock, Count<WeaponDrop>(w));

        // Back to 7 knives (10 weapons); after the first frame's 5, four characters take a gun: bound 3 × 3 / 2 = 4.
        foreach (var c in everyone) c.DropWeapon();
        dm.t = 15.5f;
        w.H.Step();
        // The exact count also shows that giving up the guns left no pick-ups of its own on the
        // ground.
        Assert.Equal(stock + 5, Count<WeaponDrop>(w));
        foreach (var c in everyone.Take(4)) c.SetWeapon(f.MakeWeapon(WEAPON_TYPE.UZI, c));
        w.H.Step(3);
        // The limit is worked out again while the refill is running: 5 are already placed and the
        // new limit is 4, so the remaining weapons are never added.
        Assert.Equal(stock + 5, Count<WeaponDrop>(w));
    }

    /// <summary>
    /// The number scattered is a third rounded up, so 7 gives 3 and leaves 4. With 0 held one sac
    /// still appears, and the bot's count stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    // sacs held -> sacs scattered, sacs left
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(6, 2, 4)]
    [InlineData(7, 3, 4)]
    [InlineData(10, 4, 6)]
    [InlineData(20, 7, 13)]
    public void A_death_scatters_a_third_of_the_sacs_rounded_up_and_at_least_one(int held, int scattered, int left)
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 1 });
        w.H.Step();
        var bot = w.Em.enemies[0];
        bot.sac = held;
        int before = Count<SacDrop>(w);
        w.Parts.DropManager.DropMeTheMoney(bot);
        Assert.Equal(scattered, Count<SacDrop>(w) - before);
        Assert.Equal(left, bot.GetSac());
    }

    [Fact]
    public void A_dying_bot_scatters_sacs_that_hop_for_half_a_second_before_they_can_be_taken()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 1 });
        w.H.Step();
        var bot = w.Em.enemies[0];
        bot.sac = 7;
        // Goes through the normal way of dying rather than calling DropMeTheMoney, so it also
        // proves that a death leads there. A third of 7 rounded up is 3.
        bot.SubstractLife(500f, w.Player);
        var sacs = w.H.Scene.FindObjectsOfType<SacDrop>();
        Assert.Equal(3, sacs.Count);
        Assert.All(sacs, s => Assert.False(s.interactable));
        w.H.StepSeconds(0.45f);
        Assert.All(sacs, s => Assert.False(s.interactable));
        // 0.45 + 0.1 = 0.55 seconds, just past the half second; the check before it was just short
        // of it.
        w.H.StepSeconds(0.1f);
        Assert.All(sacs, s => Assert.True(s.interactable));
        Assert.All(sacs, s => Assert.True(w.Engine.Navigation.IsWalkable(s.Transform.Position)));
    }

    [Fact]
    public void Random_places_inside_a_building_are_drawn_again_so_no_drop_stands_in_a_wall()
    {
        // The drop range lies wholly inside the middle block (x and z -1.5 to 1.5, grown by the agent radius).
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 3, DropX = new(-1, 1), DropZ = new(-1, 1) }, walls: true);
        w.H.Step();
        var drops = w.H.Scene.FindObjectsOfType<WeaponDrop>().Select(d => d.Transform.Position)
            .Concat(w.H.Scene.FindObjectsOfType<HealthArmorDrop>().Select(d => d.Transform.Position)).ToList();
        // 3 bots and the player give 4 × 3 / 2 = 6 weapons, plus 5 health and 5 armor: 16.
        Assert.Equal(16, drops.Count);
        Assert.All(drops, p => Assert.True(w.Engine.Navigation.IsWalkable(p), $"{p} is inside a building"));
    }

    /// <summary>
    /// The roll r2 is compared with a running total, and a share includes its upper end: with 0,
    /// 50, 50 a roll of 50 gives entry 1 and 50.5 gives entry 2. A roll of 0 passes over the empty
    /// entry 0. With 30 and 30 the total is 60, so a roll of 70 fits nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 50f, 50f }, 0f, 1)]
    [InlineData(new[] { 0f, 50f, 50f }, 50f, 1)]
    [InlineData(new[] { 0f, 50f, 50f }, 50.5f, 2)]
    [InlineData(new[] { 0f, 50f, 50f }, 100f, 2)]
    [InlineData(new[] { 20f, -5f, 80f }, 30f, 2)]
    [InlineData(new[] { 30f, 30f }, 70f, null)]
    public void Spawn_point_weapon_weights_skip_empty_entries(float[] weights, float r2, int? expected)
    {
        Assert.Equal(expected, SpawnPoint.ChooseWeapon(weights, r2));
    }

    /// <summary>
    /// The upper end belongs to the share here too: 30 is still health and 30.5 is armor. Unlike in
    /// the weapon rows, a roll of 0 gives the first kind even though the first weight is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f, 70f }, 0f, H_DROP.HEALTH)]
    [InlineData(new[] { 30f, 70f }, 30f, H_DROP.HEALTH)]
    [InlineData(new[] { 30f, 70f }, 30.5f, H_DROP.ARMOR)]
    [InlineData(new[] { 30f, 70f }, 100f, H_DROP.ARMOR)]
    [InlineData(new[] { 0f, 50f, 50f }, 0f, H_DROP.HEALTH)]
    [InlineData(new[] { 30f, 30f }, 70f, null)]
    public void Spawn_point_health_weights_give_health_for_the_first_share(float[] weights, float r2, H_DROP? expected)
    {
        Assert.Equal(expected, SpawnPoint.ChooseHealthOrArmor(weights, r2));
    }

    /// <summary>
    /// The two percentages choose the kind of drop: 100 and 0 give a weapon, 0 and 0 leave only
    /// sacs. The default weights put everything on entry 2, the shotgun, so the outcome does not
    /// depend on the roll.
    /// </summary>
    static MatchSpawnPointSettings Point(float weapons, float healthArmor, float[]? weights = null) => new()
    {
        Position = new Vector3(15, 1, 15),
        Cooldown = 4f,
        WeaponPercentage = weapons,
        HealthArmorPercentage = healthArmor,
        WeaponsProb = weights ?? [0f, 0f, 100f, 0f, 0f, 0f, 0f, 0f],
    };

    [Fact]
    public void A_spawn_point_refills_a_cooldown_of_game_time_after_its_drop_is_taken()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 0, SpawnPoints = [Point(100, 0)] });
        w.H.Step();
        var sp = w.H.Scene.FindObjectOfType<SpawnPoint>()!;
        var drop = sp.Current!.GetComponent<WeaponDrop>()!;
        Assert.Equal(WEAPON_TYPE.SHOTGUN, drop.type);
        Assert.True(drop.interactable);
        // The trigger is called by hand with the player's collider, so the player need not walk to
        // the point.
        drop.OnTriggerEnter(w.Player.GetComponent<CapsuleCollider>()!);
        Assert.Equal(WEAPON_TYPE.SHOTGUN, w.Player.GetWeapon().GetWeaponType());
        Assert.Null(sp.Current);
        // With the time scale at 0, ten seconds of stepping must not use up any of the 4 second
        // cooldown.
        w.H.TimeScale = 0f;
        w.H.StepSeconds(10f);
        Assert.Null(sp.Current);
        w.H.TimeScale = 1f;
        w.H.StepSeconds(3.9f);
        Assert.Null(sp.Current);
        // 3.9 + 0.2 = 4.1 seconds of game time, just past the cooldown of 4.
        w.H.StepSeconds(0.2f);
        Assert.NotNull(sp.Current);
    }

    [Fact]
    public void A_spawn_point_whose_weights_fall_short_stays_empty_for_good()
    {
        // Eight zero weights leave no share for a roll to fall in, so no weapon is chosen. The 30
        // seconds cover more than seven cooldowns, which shows the point does not fill later
        // either.
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 0, SpawnPoints = [Point(100, 0, new float[8])] });
        w.H.StepSeconds(30f);
        Assert.Null(w.H.Scene.FindObjectOfType<SpawnPoint>()!.Current);
    }

    [Fact]
    public void A_spawn_point_places_sacs_that_stay_where_placed()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, Open with { VsEnemies = 0, SpawnPoints = [Point(0, 0)] });
        w.H.Step();
        var sp = w.H.Scene.FindObjectOfType<SpawnPoint>()!;
        var sac = sp.Current!.GetComponent<SacDrop>()!;
        // Unlike sacs scattered at a death, a placed one can be taken at once and does not hop
        // away from its point.
        Assert.True(sac.interactable);
        Assert.Equal(sp.Transform.Position, sac.Transform.Position);
    }
}
