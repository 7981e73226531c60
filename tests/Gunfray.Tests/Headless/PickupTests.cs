/*
 * Checks what each kind of drop gives, who may take it and when it is used up. Most tests spawn a
 * drop away from the characters and call OnTriggerEnter themselves with a character's capsule, so
 * the rules are tested apart from physics. The drop manager's test instead moves the player onto a
 * weapon and lets the engine report the contact. The last one follows a drop's motion over many
 * frames.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Tests.Headless.Match;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

public class PickupTests
{
    /// <summary>
    /// The default place is far from where the characters stand, so no contact of the engine's own
    /// interferes with the calls a test makes.
    /// </summary>
    static T Drop<T>(MatchWorld w, Template template, Vector3? at = null) where T : Component =>
        w.Scene.Instantiate(template, at ?? new Vector3(20, 1, 20)).GetComponent<T>()!;

    static Collider Body(Character c) => c.GetComponent<CapsuleCollider>()!;

    [Theory]
    // kind, life, armor before -> life, armor after
    [InlineData(H_DROP.HEALTH, 100f, 0f, 100f, 0f)]
    [InlineData(H_DROP.HEALTH, 30f, 0f, 80f, 0f)]
    [InlineData(H_DROP.HEALTH, 70f, 0f, 100f, 0f)]
    [InlineData(H_DROP.ARMOR, 100f, 80f, 100f, 100f)]
    [InlineData(H_DROP.ARMOR, 100f, 0f, 100f, 50f)]
    public void Health_and_armor_give_50_capped_and_are_used_up_either_way(H_DROP kind, float life, float armor, float lifeAfter, float armorAfter)
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var drop = Drop<HealthArmorDrop>(w, kind == H_DROP.HEALTH ? PickupTemplates.Health() : PickupTemplates.Armor());
        int calls = 0;
        drop.SetOnDestroyAction(() => calls++);
        w.Step();
        c.life = life;
        c.armor = armor;
        // The second touch comes before the drop is gone and must give nothing: from 30 life the
        // result is 80, not 100. The cap shows in 70 + 50, which ends at 100.
        drop.OnTriggerEnter(Body(c));
        drop.OnTriggerEnter(Body(c));
        Assert.Equal(lifeAfter, c.GetLife());
        Assert.Equal(armorAfter, c.GetArmor());
        // The callback waits until the drop is destroyed, within the next second, and then runs
        // once in spite of two touches.
        Assert.Equal(0, calls);
        w.H.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.True(drop.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Health_armor_and_weapons_do_not_ask_whether_the_taker_lives_but_sacs_do()
    {
        using var w = new MatchWorld();
        var dead = w.AddCharacter("Dead", Vector3.Zero);
        var killer = w.AddCharacter("Killer", new Vector3(5, 0, 0));
        w.Step();
        dead.SubstractLife(100f, killer);
        var health = Drop<HealthArmorDrop>(w, PickupTemplates.Health());
        var weapon = Drop<WeaponDrop>(w, PickupTemplates.Weapon(WEAPON_TYPE.REVOLVER));
        // A weapon can be taken only after it has been given its callback, so even an empty one is
        // needed here.
        weapon.SetOnDestroyAction(() => { });
        var sac = Drop<SacDrop>(w, PickupTemplates.Sac());
        health.OnTriggerEnter(Body(dead));
        weapon.OnTriggerEnter(Body(dead));
        // The health drop has already raised this character to 50, so the sac's refusal cannot
        // rest on life being above zero. The refused sac is not used up, and the killer can still
        // take it.
        sac.OnTriggerEnter(Body(dead));
        Assert.Equal(50f, dead.GetLife());
        Assert.Equal(WEAPON_TYPE.REVOLVER, dead.GetWeapon().GetWeaponType());
        Assert.Equal(0, dead.GetSac());
        sac.OnTriggerEnter(Body(killer));
        Assert.Equal(1, killer.GetSac());
    }

    [Fact]
    public void A_weapon_drop_never_armed_cannot_be_taken_and_an_armed_one_calls_back_at_once()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var idle = Drop<WeaponDrop>(w, PickupTemplates.Weapon(WEAPON_TYPE.BAZOOKA));
        idle.OnTriggerEnter(Body(c));
        Assert.Equal(WEAPON_TYPE.KNIFE, c.GetWeapon().GetWeaponType());

        var armed = Drop<WeaponDrop>(w, PickupTemplates.Weapon(WEAPON_TYPE.UZI));
        int calls = 0;
        armed.SetOnDestroyAction(() => calls++);
        // The character already holds a fired weapon of the same type. Taking the drop must
        // replace it with a new one whose clip is full, not keep the old one.
        var old = w.Give(c, WEAPON_TYPE.UZI);
        old.Fire();
        armed.OnTriggerEnter(Body(c));
        Assert.Equal(1, calls);
        Assert.NotSame(old, c.GetWeapon());
        Assert.Equal(c.GetWeapon().clip, c.GetWeapon().GetCurrentClip());
        Assert.False(armed.interactable);
    }

    [Fact]
    public void A_sac_adds_one_and_a_hopping_sac_cannot_be_taken()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var sac = Drop<SacDrop>(w, PickupTemplates.Sac());
        sac.JumpAround();
        sac.OnTriggerEnter(Body(c));
        Assert.Equal(0, c.GetSac());
        // The hop is over within 0.6 seconds, and the touch refused during it has not used up the
        // sac.
        w.H.StepSeconds(0.6f);
        sac.OnTriggerEnter(Body(c));
        Assert.Equal(1, c.GetSac());
    }

    [Fact]
    public void Walking_into_the_drop_managers_weapon_takes_it()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, new MatchSceneSettings { VsEnemies = 0 });
        w.H.Step();
        var drop = w.H.Scene.FindObjectOfType<WeaponDrop>()!;
        Assert.True(drop.interactable);
        var type = drop.type;
        // The drop hangs above the floor, so the player is put at height 0 beneath it, and the
        // steps that follow let physics find the contact.
        w.Player.GetComponent<NavAgent>()!.Warp(drop.Transform.Position with { Y = 0f });
        w.H.Step(2);
        Assert.Equal(type, w.Player.GetWeapon().GetWeaponType());
        Assert.Equal(0, w.Parts.DropManager.WeaponsOnMap);
    }

    [Fact]
    public void Drops_spin_and_bob_between_their_bounds()
    {
        using var w = new MatchWorld();
        var drop = Drop<HealthArmorDrop>(w, PickupTemplates.Health(), new Vector3(0, 1.1f, 0));
        float min = float.MaxValue, max = float.MinValue;
        var startYaw = drop.Transform.EulerAngles.Y;
        // These frames go unmeasured, so the bounds describe the settled motion, about 0.15 to
        // either side of the starting height of 1.1.
        w.Step(600);
        for (int i = 0; i < 200; i++)
        {
            w.Step();
            min = MathF.Min(min, drop.Transform.Position.Y);
            max = MathF.Max(max, drop.Transform.Position.Y);
        }
        Assert.InRange(min, 0.94f, 0.96f);
        Assert.InRange(max, 1.25f, 1.26f);
        Assert.NotEqual(startYaw, drop.Transform.EulerAngles.Y);
    }
}
