/*
 * Checks how projectiles spread, fly, hit and disappear. Each test changes speed, lifetime or
 * damage through the world's tweak, so distances can be worked out in frames. The spread test
 * fires through the character; the others use Fire, which clones the weapon's projectile template
 * at a chosen place and launches it, so the path doesn't depend on where the shooter stands.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class ProjectileTests
{
    [Fact]
    public void A_spread_shot_is_four_projectiles_fanned_with_none_straight_ahead_each_a_quarter_of_the_damage()
    {
        // 40 splits evenly into four projectiles of 10, which keeps the comparison exact.
        using var w = new MatchWorld(tweak: sw => sw.type == WEAPON_TYPE.SHOTGUN ? sw with { damage = 40f } : sw);
        var c = w.AddCharacter("C", Vector3.Zero, yaw: 30f);
        w.Step();
        w.Give(c, WEAPON_TYPE.SHOTGUN);

        c.FireWeapon();

        var shots = w.Projectiles();
        // The shooter faces 30 degrees, and taking that off leaves the fan relative to its aim, in
        // the order the scene returns the shots.
        var yaws = shots.Select(p => MathF.Round(MathUtil.YawOf(p.Transform.Forward) - 30f, 2)).ToArray();
        Assert.Equal([-5f, -2.5f, 2.5f, 5f], yaws);
        Assert.All(shots, p => Assert.Equal(10f, p.GetDamage()));
        Assert.All(shots, p => Assert.Same(c, p.character));
    }

    /// <summary>A launched projectile of the weapon, placed by hand.</summary>
    static Projectile Fire(MatchWorld w, Weapon weapon, Vector3 at, float yaw = 0f)
    {
        var template = w.Factory.GetProjectileForWeapon(weapon.GetWeaponType())!;
        var p = w.Scene.Instantiate(template, at, MathUtil.FromYaw(yaw)).GetComponent<Projectile>()!;
        // Launches without calling the weapon's Fire; the weapon supplies the owner and the
        // figures.
        p.SetAndLaunch(weapon);
        return p;
    }

    [Fact]
    public void A_projectile_passes_through_its_owner_and_the_dead_and_hits_the_next_living_character()
    {
        using var w = new MatchWorld(tweak: sw => sw with { speed = 0.2f, ttl = 3f });
        var owner = w.AddCharacter("Owner", Vector3.Zero);
        var dead = w.AddCharacter("Dead", new Vector3(0, 0, 2f));
        var target = w.AddCharacter("Target", new Vector3(0, 0, 4f));
        var killer = w.AddCharacter("Killer", new Vector3(10, 0, 0));
        w.Step();
        dead.SubstractLife(200f, killer);
        var gun = w.Give(owner, WEAPON_TYPE.REVOLVER);
        var p = Fire(w, gun, new Vector3(0, 1, 0));

        // 12 frames at 0.2 make 2.4 units, past the owner and into the dead body at 2; 25 more
        // would reach 7.4, well beyond the target at 4.
        w.Step(12);
        Assert.Equal(100f, owner.GetLife());
        Assert.False(p.IsRemoved);
        w.Step(25);

        Assert.True(p.IsDestroyed);
        // Life isn't held at zero: 100 - 200 stays at -100, which also shows that the projectile
        // took nothing more.
        Assert.Equal(-100f, dead.GetLife());
        Assert.Equal(100f - gun.GetDamage(), target.GetLife());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Projectiles_fly_a_fixed_distance_per_frame_for_a_lifetime_of_real_time(float timeScale)
    {
        using var w = new MatchWorld(tweak: sw => sw with { speed = 0.5f, ttl = 1f });
        var owner = w.AddCharacter("Owner", new Vector3(20, 0, 0));
        w.Step();
        var gun = w.Give(owner, WEAPON_TYPE.MACHINE_GUN);
        w.H.TimeScale = timeScale;
        var p = Fire(w, gun, new Vector3(0, 1, 0));
        // Kept before the flight, since it is read again after the projectile has been removed.
        var fx = p.onDestroyParticle!;
        Vector3 last = p.Transform.Position;
        int moves = 0;
        for (int i = 0; i < 120 && !p.IsRemoved; i++)
        {
            w.Step();
            if (p.Transform.Position != last) moves++;
            last = p.Transform.Position;
        }
        // One real second is 60 frames at either time scale, and 60 moves of 0.5 make 30 units.
        // Scaling the step or the lifetime by game time would break one of the two cases.
        Assert.Equal(60, moves);
        Assert.Equal(30f, last.Z, 3);
        // Its lifetime over, it plays its effect where it stopped, harmless, and goes when the effect ends.
        Assert.True(fx.IsPlaying);
        Assert.False(p.GetComponent<BoxCollider>()!.Enabled);
        // The effect runs in game time, so at half speed it needs twice the frames; two are added
        // as a margin.
        w.Step((int)MathF.Ceiling(fx.Duration / timeScale * 60) + 2);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void A_projectile_stops_at_a_building()
    {
        using var w = new MatchWorld(tweak: sw => sw with { speed = 0.6f, ttl = 5f });
        var wall = w.Scene.CreateObject("Wall", new Vector3(0, 1, 8));
        wall.Tag = "Building";
        wall.LayerName = "Building";
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var owner = w.AddCharacter("Owner", new Vector3(20, 0, 0));
        w.Step();
        var p = Fire(w, w.Give(owner, WEAPON_TYPE.REVOLVER), new Vector3(0, 1, 0));
        // Unhindered, 20 frames would carry it 12 units. The wall's near face is at 8 - 0.5 = 7.5,
        // and the 5 second lifetime is far from over.
        w.Step(20);
        Assert.True(p.IsRemoved);
        Assert.InRange(p.Transform.Position.Z, 6f, 7.5f);
    }

    [Fact]
    public void Without_a_removal_effect_a_projectile_is_gone_in_the_frame_it_hits()
    {
        using var w = new MatchWorld(tweak: sw => sw with { speed = 0.1f, ttl = 5f });
        var owner = w.AddCharacter("Owner", new Vector3(20, 0, 0));
        var target = w.AddCharacter("Target", new Vector3(0, 0, 1.2f));
        w.Step();
        var gun = w.Give(owner, WEAPON_TYPE.REVOLVER);
        var p = Fire(w, gun, new Vector3(0, 1, 0));
        w.Engine.Destroy(p.onDestroyParticle);
        p.onDestroyParticle = null;
        // The loop ends in the very frame the damage lands, with 100 frames as a limit, so the
        // destruction has no later frame to happen in.
        int frames = 0;
        while (target.GetLife() == 100f && frames++ < 100) w.Step();
        Assert.True(p.IsDestroyed);
    }
}
