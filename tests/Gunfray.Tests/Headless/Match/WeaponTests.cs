/*
 * Checks how a weapon spends its clip and reserve, when it may fire again and whom it tells, by
 * firing in a headless world and counting frames at 60 a second. Revolver supplies the numbers for
 * most of these tests, so that they do not hang on the shipped balance. FireUntilKnife plays a
 * weapon out to its end, and FramesUntilReady measures a single wait. The last two tests need no
 * world: they read the shipped table and check its balance and the refusal of broken entries.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class WeaponTests
{
    /// <summary>
    /// Makes a tweak for MatchWorld that replaces five values of the revolver's entry. Its damage
    /// and range, and the other weapons, stay as shipped.
    /// </summary>
    static Func<ScriptableWeapon, ScriptableWeapon> Revolver(int clip, int ammo, int bullets = 1, float cadence = 0.1f, float cooldown = 0.5f) =>
        sw => sw.type == WEAPON_TYPE.REVOLVER
            ? sw with { clip = clip, ammo = ammo, bulletsToShoot = bullets, cadence = cadence, cooldown = cooldown }
            : sw;

    /// <summary>Fires whenever the weapon allows, frame by frame, until the knife is in hand; returns the shots and the reserve seen after each reload.</summary>
    static (int shots, List<int> reserves) FireUntilKnife(MatchWorld w, Character c)
    {
        int shots = 0;
        var reserves = new List<int>();
        var gun = c.GetWeapon();
        // A full clip outside a reload, after at least one shot, can only be the notice that a
        // reload has ended, since a shot leaves the clip short. The reserve is noted at that
        // moment.
        gun.SetOnWeaponFireAction(x => { if (!x.IsReloading() && x.GetCurrentClip() == x.clip && shots > 0) reserves.Add(x.GetAmmo()); });
        // The loop ends when the weapon in hand is another one. The frame limit turns a weapon
        // that never runs out into a failed assertion instead of an endless run.
        for (int frame = 0; frame < 10_000 && c.GetWeapon() == gun; frame++)
        {
            if (gun.CanFire())
            {
                c.FireWeapon();
                shots++;
            }
            w.Step();
        }
        return (shots, reserves);
    }

    /// <summary>
    /// A reload takes a whole clip from the reserve even when less is there, and still fills the
    /// clip. With 10 and 15 the reserve goes 15, 5, -5, so three clips give 30 shots. A reserve at
    /// or below zero allows no further reload. The count includes the shot that empties the last
    /// clip.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, new[] { 10, 0 })]
    [InlineData(10, 15, 30, new[] { 5, -5 })]
    [InlineData(10, 0, 10, new int[0])]
    [InlineData(10, 5, 20, new[] { -5 })]
    public void A_weapon_fires_its_clips_and_reserve_then_leaves_the_knife(int clip, int ammo, int shots, int[] reserves)
    {
        using var w = new MatchWorld(tweak: Revolver(clip, ammo));
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        w.Give(c, WEAPON_TYPE.REVOLVER);

        var (fired, seen) = FireUntilKnife(w, c);

        Assert.Equal(shots, fired);
        Assert.Equal(reserves, seen);
        Assert.Equal(WEAPON_TYPE.KNIFE, c.GetWeapon().GetWeaponType());
    }

    [Fact]
    public void The_emptying_shot_of_the_last_clip_is_a_knife_strike()
    {
        // With one bullet and no reserve, the first shot is also the one that empties the last
        // clip.
        using var w = new MatchWorld(tweak: Revolver(1, 0));
        var c = w.AddCharacter("C", Vector3.Zero);
        // 1.5 units ahead is close enough for the knife, so the strike shows as lost life.
        var near = w.AddCharacter("Near", new Vector3(0, 0, 1.5f));
        w.Step();
        w.Give(c, WEAPON_TYPE.REVOLVER);

        c.FireWeapon();

        Assert.Equal(WEAPON_TYPE.KNIFE, c.GetWeapon().GetWeaponType());
        Assert.Empty(w.Projectiles());
        // The damage is the knife's and not the revolver's, and the absence of a projectile
        // confirms that the gun itself did not fire.
        Assert.Equal(100f - w.Factory.GetScriptableWeapon(WEAPON_TYPE.KNIFE).damage, near.GetLife());
    }

    [Fact]
    public void In_burst_mode_each_shot_takes_a_burst_from_the_clip_and_the_fourth_of_3_from_10_reloads()
    {
        using var w = new MatchWorld(control: CONTROL_TYPE.TWO_FIRE_ON_UP, tweak: Revolver(10, 20, bullets: 3));
        var p = w.Add<Player>("P", Vector3.Zero);
        w.Step();
        // The weapon is made for the player but never put in hand, and Fire is called on it
        // directly, so the clip is watched without the player's own shooting. The owner is still
        // needed: the burst flag is on for a player under the fire-on-release scheme.
        var gun = w.Factory.MakeWeapon(WEAPON_TYPE.REVOLVER, p);
        Assert.True(gun.burst);
        var clips = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(gun.CanFire());
            gun.Fire();
            clips.Add(gun.GetCurrentClip());
            // Six frames are the 0.1 s cadence, after which the weapon must be ready again.
            w.Step(6);
        }
        // Each shot takes 3 whether or not 3 are left, so the clip runs 10, 7, 4, 1, -2. Falling
        // to zero or below is what starts the reload.
        Assert.Equal([7, 4, 1, -2], clips);
        Assert.True(gun.IsReloading());
    }

    [Fact]
    public void The_emptying_shot_starts_no_cadence_and_the_weapon_waits_exactly_the_reload()
    {
        // At 60 frames a second the cadence of 0.25 s is 15 frames and the reload of 0.5 s is 30.
        // The two differ so that one cannot pass for the other.
        using var w = new MatchWorld(tweak: Revolver(2, 10, cadence: 0.25f, cooldown: 0.5f));
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var gun = w.Give(c, WEAPON_TYPE.REVOLVER);

        gun.Fire();
        Assert.True(gun.IsWaitingForCadence());
        int cadenceFrames = FramesUntilReady(w, gun);
        // The second of two bullets empties the clip. If it started a cadence as well as the
        // reload, the wait could be mixed up with it.
        gun.Fire();
        Assert.False(gun.IsWaitingForCadence());
        Assert.True(gun.IsReloading());
        int reloadFrames = FramesUntilReady(w, gun);

        Assert.Equal((15, 30), (cadenceFrames, reloadFrames));
        // The reload puts 2 back in the clip and takes them from the reserve: 10 - 2 = 8.
        Assert.Equal((2, 8), (gun.GetCurrentClip(), gun.GetAmmo()));
    }

    [Fact]
    public void The_players_reload_fills_the_ring_and_takes_as_long_as_a_bots()
    {
        using var w = new MatchWorld(tweak: Revolver(1, 10, cooldown: 0.5f));
        // The ring is attached while the player is being built, so it is there before the first
        // frame.
        var p = w.Add<Player>("P", Vector3.Zero, setUp: pl =>
        {
            var ring = pl.SceneObject.CreateChild("Ring");
            pl.reloadCircle = ring.AddComponent<Gunfray.Engine.UiImage>();
        });
        w.Step();
        var gun = w.Give(p, WEAPON_TYPE.REVOLVER);
        gun.Fire();
        // Half of the 30-frame reload, so the ring stands at 0.5 and 15 frames remain. Together
        // they equal the 30 frames measured for a plain character.
        w.Step(15);
        Assert.Equal(0.5f, p.reloadCircle!.FillAmount, 2);
        Assert.Equal(15, FramesUntilReady(w, gun));
        Assert.Equal(1f, p.reloadCircle.FillAmount);
    }

    /// <summary>
    /// Steps the world until the weapon can fire and returns the frames used, 0 if it is ready
    /// already. At 1000 it gives up, and the caller's comparison fails.
    /// </summary>
    static int FramesUntilReady(MatchWorld w, Weapon gun)
    {
        int frames = 0;
        while (!gun.CanFire() && frames < 1000)
        {
            w.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Even_the_knife_cannot_fire_during_its_cadence()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        // No weapon is given: the knife in hand is the one handed out on the first frame.
        var knife = c.GetWeapon();
        Assert.True(knife.CanFire());
        knife.Fire();
        Assert.False(knife.CanFire());
        Assert.Equal((int)MathF.Round(knife.GetCadence() * 60), FramesUntilReady(w, knife));
        // A strike costs the knife nothing, so its clip still holds 1 and it never needs a reload.
        Assert.Equal(1, knife.GetCurrentClip());
    }

    [Fact]
    public void A_spent_weapon_tells_nobody_after_it_is_dropped()
    {
        using var w = new MatchWorld(tweak: Revolver(1, 0));
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var gun = w.Give(c, WEAPON_TYPE.REVOLVER);
        int notices = 0;
        gun.SetOnWeaponFireAction(_ => notices++);
        // This shot empties the last clip, so the weapon is dropped within the call. The listener
        // is already gone by the time a notice would be due.
        gun.Fire();
        Assert.Equal(0, notices);
    }

    [Fact]
    public void A_listener_set_again_on_the_same_weapon_hears_each_shot_once()
    {
        using var w = new MatchWorld(tweak: Revolver(6, 12));
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var gun = w.Give(c, WEAPON_TYPE.REVOLVER);
        int notices = 0;
        void Heard(Weapon _) => notices++;
        gun.SetOnWeaponFireAction(Heard);
        // Setting the same listener again must leave one registration; if the two piled up, a
        // single shot would count 2.
        gun.SetOnWeaponFireAction(Heard);
        gun.Fire();
        Assert.Equal(1, notices);
    }

    [Fact]
    public void The_shipped_weapon_table_has_a_fair_shape()
    {
        var table = ScriptableWeapons.Load(Path.Combine(AppContext.BaseDirectory, "data"));
        // Looks a weapon up by its enum value, which works only while the table is in the order of
        // the enum.
        ScriptableWeapon W(WEAPON_TYPE t) => table.weapons[(int)t];
        Assert.Equal(8, table.weapons.Length);
        Assert.Equal(SHOOT_TYPE.INSTANT, W(WEAPON_TYPE.KNIFE).shootType);
        Assert.Equal(SHOOT_TYPE.SPREAD, W(WEAPON_TYPE.SHOTGUN).shootType);
        var guns = table.weapons.Where(x => x.type != WEAPON_TYPE.KNIFE).ToList();
        Assert.All(guns.Where(g => g.type != WEAPON_TYPE.SHOTGUN), g => Assert.Equal(SHOOT_TYPE.NORMAL, g.shootType));
        // A short knife that is a last resort, weaker a second than any gun; quick, light machine guns; slow,
        // strong explosives; the revolver between.
        Assert.True(W(WEAPON_TYPE.KNIFE).range < guns.Min(g => g.range));
        // A clip over its shots' spacing and the reload (a spread's four pellets deal a quarter each).
        double Dps(ScriptableWeapon g) => g.type == WEAPON_TYPE.KNIFE ? g.damage / g.cadence : g.clip * g.damage / (g.clip * g.cadence + g.cooldown);
        // For a clip of 10, damage 20, cadence 0.1 and cooldown 1, the rate is 200 / (1 + 1) = 100
        // a second. The knife has no reload, so its rate is damage over cadence alone.
        Assert.All(guns, g => Assert.True(Dps(W(WEAPON_TYPE.KNIFE)) < Dps(g), $"{g.type} deals less a second than the knife"));
        foreach (var mg in new[] { WEAPON_TYPE.MACHINE_GUN, WEAPON_TYPE.MACHINE_GANGSTA, WEAPON_TYPE.UZI })
        {
            Assert.True(W(mg).cadence < W(WEAPON_TYPE.REVOLVER).cadence && W(mg).damage < W(WEAPON_TYPE.REVOLVER).damage);
            foreach (var big in new[] { WEAPON_TYPE.BAZOOKA, WEAPON_TYPE.GRENADE_LAUNCHER })
                Assert.True(W(big).cadence > W(WEAPON_TYPE.REVOLVER).cadence && W(big).damage > W(WEAPON_TYPE.REVOLVER).damage);
        }
        Assert.True(W(WEAPON_TYPE.SHOTGUN).range < W(WEAPON_TYPE.REVOLVER).range);
    }

    /// <summary>
    /// Each row damages one place in the shipped text: a wrong shoot type for the knife, a type out
    /// of its place, an unknown field and a range of zero. The search text must match the file to
    /// the space.
    /// </summary>
    [Theory]
    [InlineData("\"shootType\": \"INSTANT\", \"playerSpeed\": 6.4", "\"shootType\": \"NORMAL\", \"playerSpeed\": 6.4", "KNIFE must have the shoot type INSTANT")]
    [InlineData("\"type\": \"UZI\"", "\"type\": \"REVOLVER\"", "field weapons[7].type: UZI is REVOLVER")]
    [InlineData("\"animSpeed\": 1.15 }", "\"animSpeed\": 1.15, \"colour\": 1 }", "colour")]
    [InlineData("\"type\": \"BAZOOKA\",          \"cooldown\": 2.2, \"range\": 14", "\"type\": \"BAZOOKA\",          \"cooldown\": 2.2, \"range\": 0", "field weapons[0].range: is 0")]
    public void A_broken_weapon_table_is_refused_with_its_fault(string find, string replace, string fault)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", ScriptableWeapons.FileName));
        // Replace leaves the text as it is when nothing matches, so a changed data file would
        // otherwise look like a fault that went unnoticed.
        Assert.Contains(find, text);
        // Parsing and checking sit in the same call, so the fault counts whichever of the two
        // finds it.
        var e = Assert.Throws<DataFileException>(() => DataFile.Parse<ScriptableWeapons>(text.Replace(find, replace), ScriptableWeapons.FileName).Check());
        Assert.Contains(fault, e.Message);
    }
}
