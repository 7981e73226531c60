/*
 * Checks the bookkeeping of fights: what DeathRecap reports about one life, and what each
 * character's record adds up over the match. The first test deals scripted hits through TakeHit,
 * which names the attacker and the weapon, and compares the sums by hand. The second fires a real
 * rocket and checks that direct and splash damage reach the right characters and the owner's
 * record.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless.Match;

public class FightRecordTests
{
    // A bot of the grade that only stands there: the script deals every hit.
    static void Idle(Enemy e, BOT_DIFFICULTY grade)
    {
        e.difficulty = grade;
        // Set up before the match starts, so a disabled bot adds no hits of its own to the sums.
        e.Enabled = false;
    }

    [Fact]
    public void The_recap_of_a_scripted_death_adds_up_what_each_source_took_off_armor_and_life()
    {
        using var w = new MatchWorld();
        var victim = w.AddCharacter("Victim", Vector3.Zero);
        var rookie = w.Add<Enemy>("Rookie", new Vector3(8, 0, 0), setUp: e => Idle(e, BOT_DIFFICULTY.BAD));
        var veteran = w.Add<Enemy>("Veteran", new Vector3(-8, 0, 0), setUp: e => Idle(e, BOT_DIFFICULTY.GOOD));
        w.StartMatch();
        w.Step(60);
        victim.RestoreArmor(30f);

        victim.TakeHit(20f, rookie, WEAPON_TYPE.MACHINE_GUN); // armor 30 -> 10
        victim.TakeHit(20f, rookie, WEAPON_TYPE.MACHINE_GUN); // armor gone, life 90
        victim.TakeHit(25f, veteran, WEAPON_TYPE.BAZOOKA); // life 65
        w.Step(90);
        victim.TakeHit(100f, veteran, WEAPON_TYPE.BAZOOKA); // only the 65 left count

        var recap = DeathRecap.Of(victim, w.Engine.Time.Time);
        Assert.Equal("Veteran", recap.KillerName);
        Assert.Equal(BOT_DIFFICULTY.GOOD, recap.KillerGrade);
        Assert.Equal(WEAPON_TYPE.BAZOOKA, recap.Weapon);
        Assert.Equal(2.5, recap.LivedSeconds, 1); // 60 + 90 frames from the start
        // Only damage really taken counts. The veteran gets 25 plus the last 65 of life, not 125;
        // the rookie gets 40, with 30 from armor and 10 from life. Together they make 130, the
        // full armor plus the full life.
        Assert.Equal([("Veteran", WEAPON_TYPE.BAZOOKA, 90f), ("Rookie", WEAPON_TYPE.MACHINE_GUN, 40f)], recap.Sources);
        Assert.Equal(130f, recap.TotalTaken);

        Assert.Equal(40f, rookie.record.DamageDealt);
        Assert.Equal(2, rookie.record.Hits[(int)WEAPON_TYPE.MACHINE_GUN]);
        Assert.Equal(1, veteran.record.Kills[(int)WEAPON_TYPE.BAZOOKA]);
        Assert.Equal(1, veteran.record.BestStreak);

        // A new life starts a new recap; the match totals run on.
        victim.Respawn();
        victim.TakeHit(10f, rookie, WEAPON_TYPE.UZI);
        Assert.Equal([("Rookie", WEAPON_TYPE.UZI, 10f)], DeathRecap.Of(victim, w.Engine.Time.Time).Sources);
        // The 130 of the first life plus 10 from the second, while the recap above lists only the
        // 10.
        Assert.Equal(140f, victim.record.DamageTaken);
        Assert.Equal(1, victim.record.Deaths);
    }

    [Fact]
    public void A_rocket_blasts_those_beside_whom_it_hits_but_not_its_owner_and_lands_once()
    {
        using var w = new MatchWorld(tweak: sw => sw with { speed = 0.2f, ttl = 3f });
        var owner = w.AddCharacter("Owner", Vector3.Zero);
        var target = w.AddCharacter("Target", new Vector3(0, 0, 4f));
        var beside = w.AddCharacter("Beside", new Vector3(1.2f, 0, 4f));
        var far = w.AddCharacter("Far", new Vector3(6f, 0, 4f));
        w.Step();
        var rocket = w.Give(owner, WEAPON_TYPE.BAZOOKA);
        var template = w.Factory.GetProjectileForWeapon(WEAPON_TYPE.BAZOOKA)!;
        var p = w.Scene.Instantiate(template, new Vector3(0, 1, 0.6f), Quaternion.Identity).GetComponent<Projectile>()!;
        p.SetAndLaunch(rocket);
        // The bystander stands 1.2 from the target, so a smaller radius would make the test
        // pointless.
        Assert.True(p.splashRadius > 1.2f, "the shipped rocket blasts");

        w.Step(40);

        Assert.Equal(100f - rocket.GetDamage(), target.GetLife());
        float blast = 100f - beside.GetLife();
        // Splash weakens with distance: a bystander takes between half of the full splash damage
        // and all of it.
        Assert.InRange(blast, rocket.GetDamage() * p.splashShare * 0.5f, rocket.GetDamage() * p.splashShare);
        Assert.Equal(100f, far.GetLife());
        Assert.Equal(100f, owner.GetLife());
        // One rocket is one hit, although two characters were hurt; the damage total below does
        // include both.
        Assert.Equal(1, owner.record.Hits[(int)WEAPON_TYPE.BAZOOKA]);
        Assert.Equal(rocket.GetDamage() + blast, owner.record.DamageDealt, 3);
    }
}
