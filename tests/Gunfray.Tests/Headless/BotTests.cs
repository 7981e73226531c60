using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Tests.Headless.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

public class BotTests
{
    static SceneObject WeaponDropAt(MatchWorld w, Vector3 p, WEAPON_TYPE type = WEAPON_TYPE.SHOTGUN) =>
        w.Scene.Instantiate(PickupTemplates.Weapon(type), p);

    static Enemy Bot(MatchWorld w, string name, Vector3 p, float yaw = 0f) =>
        w.Add<Enemy>(name, p, yaw, e => { e.timeBetweenUpdates = 0.5f; e.timeWaitingShoot = 0.5f; });

    /// <summary>A bot takes up a weapon it put down again only once its delays are over, and then as new.</summary>
    [Fact]
    public void A_bot_takes_up_a_weapon_it_put_down_again_only_once_nothing_runs_on_it()
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        w.Step();
        var gun = bot.NewWeapon(WEAPON_TYPE.SHOTGUN);
        bot.SetWeapon(gun);
        gun.Fire();
        Assert.True(gun.IsWaitingForCadence());
        bot.SetWeapon(bot.NewWeapon(WEAPON_TYPE.KNIFE));

        var fresh = bot.NewWeapon(WEAPON_TYPE.SHOTGUN);
        Assert.NotSame(gun, fresh);
        w.H.StepSeconds(gun.GetCadence() + 0.1f);
        var again = bot.NewWeapon(WEAPON_TYPE.SHOTGUN);
        Assert.Same(gun, again);
        Assert.Equal((fresh.GetCurrentClip(), fresh.GetAmmo(), false, false),
            (again.GetCurrentClip(), again.GetAmmo(), again.IsWaitingForCadence(), again.IsReloading()));
    }

    [Theory]
    // Farther than the weapon, or nearer but beyond a knife fight's reach: the bot runs for the weapon.
    [InlineData(7f, false)]
    [InlineData(Enemy.KnifeFightReach + 0.5f, false)]
    // Close by and nearer than any weapon: it fights with the knife rather than turn its back.
    [InlineData(1.2f, true)]
    public void A_knife_bot_fights_whoever_stands_close_and_nearer_than_a_weapon_else_runs_for_the_weapon(float neighbourAt, bool fights)
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        var neighbour = w.AddCharacter("Neighbour", new Vector3(neighbourAt, 0, 0));
        WeaponDropAt(w, new Vector3(0, 1, 12));
        var near = WeaponDropAt(w, new Vector3(-6, 1, 0));
        w.Step();
        w.StartMatch();
        w.Step();
        var nav = bot.GetComponent<NavAgent>()!;
        if (fights)
        {
            Assert.False(bot.canUpdatePosition, "a target was chosen");
            Assert.True(Vector3.Distance(nav.Destination, neighbour.Transform.Position) <= bot.GetWeapon().GetRange() + 0.01f);
            return;
        }
        Assert.Equal(near.Transform.Position.X, nav.Destination.X, 3);
        Assert.Equal(near.Transform.Position.Z, nav.Destination.Z, 3);
        Assert.True(bot.canUpdatePosition, "no target was chosen while a weapon lies on the map");
    }

    [Fact]
    public void With_no_weapon_on_the_map_a_knife_bot_chases_the_nearest_character_of_any_kind()
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        var otherBot = Bot(w, "OtherBot", new Vector3(6, 0, 0));
        w.AddCharacter("FarAway", new Vector3(-15, 0, 0));
        w.Step();
        w.StartMatch();
        w.Step();
        var nav = bot.GetComponent<NavAgent>()!;
        float range = bot.GetWeapon().GetRange();
        // The destination is the other bot's position plus an offset of at most the range (or the shifted ball).
        Assert.True(Vector3.Distance(MathUtil.Flat(nav.Destination), MathUtil.Flat(otherBot.Transform.Position)) <= range * 1.5f + 0.01f);
        Assert.False(bot.canUpdatePosition);
        var first = nav.Destination;
        w.H.StepSeconds(0.4f);
        Assert.Equal(first, nav.Destination);
        w.H.StepSeconds(0.15f);
        Assert.NotEqual(first, nav.Destination);
    }

    [Theory]
    // positions of the player and of another bot around a bot at the origin -> the chosen target
    [InlineData(4f, 9f, "Player")]
    [InlineData(9f, 4f, "Other")]
    public void The_target_is_the_nearest_character_player_or_bot(float playerX, float otherX, string expected)
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        var player = w.AddCharacter("Player", new Vector3(playerX, 0, 0));
        var other = w.AddCharacter("Other", new Vector3(-otherX, 0, 0));
        w.Step();
        var found = BotSenses.Nearest(w.Engine, Vector3.Zero, BotSenses.CharacterLayer, bot.SceneObject, new List<Collider>());
        Assert.Equal(expected, found!.GetComponentInParent<Character>()!.Name);
        _ = player;
        _ = other;
    }

    [Fact]
    public void Dead_characters_are_no_target()
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        var near = w.AddCharacter("Near", new Vector3(2, 0, 0));
        w.AddCharacter("Far", new Vector3(9, 0, 0));
        w.Step();
        near.SubstractLife(500f, bot);
        var found = BotSenses.Nearest(w.Engine, Vector3.Zero, BotSenses.CharacterLayer, bot.SceneObject, new List<Collider>());
        Assert.Equal("Far", found!.GetComponentInParent<Character>()!.Name);
    }

    [Theory]
    // distance to the target as a fraction of the range -> expected share of shifted offsets
    [InlineData(0.3f, 0.2f)]
    [InlineData(0.6f, 0f)]
    public void A_close_target_gets_the_shifted_offset_about_one_time_in_five(float distanceShare, float shiftedShare)
    {
        var random = new RandomSource(11);
        const float range = 10f;
        const int n = 6000;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var o = BotSenses.ChooseOffset(random, range, range * distanceShare);
            Assert.Equal(0f, o.Y);
            Assert.True(o.Length() <= range * 1.21f);
            sum += o;
        }
        // Plain offsets average to zero; shifted ones to (range/2, range/2), so the mean shows their share.
        var mean = sum / n;
        float expected = shiftedShare * range * 0.5f;
        Assert.InRange(mean.X, expected - 0.25f, expected + 0.25f);
        Assert.InRange(mean.Z, expected - 0.25f, expected + 0.25f);
    }

    [Fact]
    public void A_knife_bot_seeking_a_weapon_still_strikes_after_its_reaction_delay_and_only_if_alive()
    {
        using var w = new MatchWorld();
        // Facing +Z with the neighbour straight ahead within the knife's reach, and a weapon far away.
        var bot = Bot(w, "Bot", Vector3.Zero);
        var victim = w.AddCharacter("Victim", new Vector3(0, 0, 1.4f));
        WeaponDropAt(w, new Vector3(-15, 1, -15));
        w.Step();
        // Held in place, so the strike goes where it looked when it saw the victim.
        bot.GetComponent<NavAgent>()!.Enabled = false;
        w.StartMatch();
        w.Step();
        Assert.Equal(1f, victim.GetHealthPercentage());
        w.H.StepSeconds(0.45f);
        Assert.Equal(1f, victim.GetHealthPercentage());
        w.H.StepSeconds(0.1f);
        Assert.True(victim.GetHealthPercentage() < 1f, "the delayed strike lands");

        float before = victim.GetLife();
        bot.FireWeapon();
        bot.SubstractLife(500f, victim);
        w.H.StepSeconds(1f);
        Assert.Equal(before, victim.GetLife());
    }

    [Theory]
    // where the target stands (the bot at the origin), whether a wall stands between them, the bot's heading ->
    // where the fourth decision without a hit sends the bot: head-on to 3 m short (a revolver's stand-off),
    // round the wall to the target itself, already close with it in the line of fire: nowhere, already close but turned
    // away: out to 6 m on a side in sight of it
    [InlineData(8f, false, 180f, 5f, 0f)]
    [InlineData(8f, true, 180f, 8f, 0f)]
    [InlineData(2f, false, 90f, 0f, 0f)]
    [InlineData(2f, false, 180f, float.NaN, 6f)]
    public void A_bot_that_keeps_missing_a_target_closes_in_on_it(float targetX, bool wall, float yaw, float goalX, float goalFromTarget)
    {
        using var w = new MatchWorld();
        if (wall)
        {
            var box = w.Scene.CreateObject("Wall", new Vector3(4, 1, 0));
            box.Tag = "Building";
            box.LayerName = "Building";
            box.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
        }
        // Slow to shoot: it never lands a hit.
        var bot = Bot(w, "Bot", Vector3.Zero, yaw);
        bot.timeWaitingShoot = 100f;
        var target = w.AddCharacter("Target", new Vector3(targetX, 0, 0));
        w.Step();
        w.Give(bot, WEAPON_TYPE.REVOLVER);
        // Held in place, so every decision is made from the origin.
        var nav = bot.GetComponent<NavAgent>()!;
        nav.Enabled = false;
        w.StartMatch();
        var goals = new List<Vector3>();
        for (int frame = 0; frame < 60 * 2 + 10 && goals.Count < 4; frame++)
        {
            w.Step();
            if (goals.Count == 0 || nav.Destination != goals[^1]) goals.Add(nav.Destination);
        }
        Assert.Equal(4, goals.Count);
        var goal = goals[3];
        if (float.IsNaN(goalX))
            Assert.Equal(goalFromTarget, Vector3.Distance(goal, target.Transform.Position), 3);
        else
        {
            Assert.Equal(goalX, goal.X, 3);
            Assert.Equal(0f, goal.Z, 3);
        }
        // The first three were ordinary random points around the target.
        Assert.All(goals.Take(3), g => Assert.True(Vector3.Distance(MathUtil.Flat(g), MathUtil.Flat(target.Transform.Position)) <= 12f * 1.5f));
    }

    [Fact]
    public void Difficulty_sets_the_timings_from_the_table()
    {
        using var w = new MatchWorld();
        var bot = Bot(w, "Bot", Vector3.Zero);
        bot.sed = ScriptableEnemyDifficulty.Load(w.Engine.Resources.Directory);
        bot.SetDifficulty(BOT_DIFFICULTY.GOOD);
        Assert.Equal(BOT_DIFFICULTY.GOOD, bot.difficulty);
        Assert.Equal(bot.sed.timeBetweenUpdates[2], bot.timeBetweenUpdates);
        Assert.Equal(bot.sed.timeWaitingShoot[2], bot.timeWaitingShoot);
    }
}
