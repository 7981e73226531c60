/*
 * Pins down the rules of a single Character: how damage is split between armor and life, what a
 * kill triggers and in which order, what healing, respawning and sacs do, and how weapons and
 * sounds are set up. Each test builds its own MatchWorld, adds characters, and usually steps a
 * frame before writing life or armor directly and calling the method under test. Timed effects are
 * checked by stepping frames, 60 to the second, and looking just before and just after the
 * expected moment.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class CharacterTests
{
    /// <summary>Records the order of the kill notice and the victim's death.</summary>
    sealed class Victim : Character
    {
        public List<string>? Log;

        public override void Die()
        {
            // Logged before the base call, so the entry marks the moment death begins, ahead of
            // anything the base method does.
            Log?.Add("die");
            base.Die();
        }
    }

    /// <summary>
    /// Second row traced: 50 damage against 30 armor uses up the armor, and the remaining 20 bring
    /// life from 100 to 80. Life is not clamped at zero: in the last row 20 get past the armor and
    /// 10 life becomes -10.
    /// </summary>
    [Theory]
    // armor, life, damage -> armor, life, flash, vest shown, dead
    [InlineData(30f, 100f, 30f, 0f, 100f, false, false, false)]
    [InlineData(30f, 100f, 50f, 0f, 80f, true, false, false)]
    [InlineData(50f, 100f, 20f, 30f, 100f, false, true, false)]
    [InlineData(0f, 100f, 40f, 0f, 60f, true, false, false)]
    [InlineData(0f, 10f, 25f, 0f, -15f, false, false, true)]
    [InlineData(20f, 10f, 40f, 0f, -10f, false, false, true)]
    public void Damage_comes_off_armor_first_then_life(float armor, float life, float damage,
        float armorAfter, float lifeAfter, bool flash, bool vest, bool dead)
    {
        using var w = new MatchWorld();
        var victim = w.AddCharacter("Victim", Vector3.Zero);
        var attacker = w.AddCharacter("Attacker", new Vector3(5, 0, 0));
        var vestObj = w.Scene.CreateObject("Vest");
        victim.vestMesh = vestObj;
        w.Step();
        // Written after the first frame, so nothing that frame sets up can overwrite the numbers
        // of the case.
        victim.armor = armor;
        victim.life = life;

        victim.SubstractLife(damage, attacker);

        Assert.Equal((armorAfter, lifeAfter), (victim.GetArmor(), victim.GetLife()));
        // The vest shows only while armor is left, so the hit that uses up the last of it also
        // hides the vest.
        Assert.Equal(vest, vestObj.ActiveSelf);
        Assert.Equal(!dead, victim.IsAlive());
        // The Hit trigger fires when life is lost and the victim survives; damage stopped by armor
        // and a deadly hit both leave it at 0.
        Assert.Equal(flash ? 1 : 0, victim.animator!.TriggerCount("Hit"));
        Assert.Equal(dead ? 1 : 0, attacker.GetEnemiesEliminated());
    }

    [Fact]
    public void The_killer_is_credited_and_the_kill_announced_before_the_victim_dies()
    {
        using var w = new MatchWorld();
        var log = new List<string>();
        var victim = w.Add<Victim>("Victim", Vector3.Zero, setUp: v => v.Log = log);
        var killer = w.AddCharacter("Killer", new Vector3(3, 0, 0));
        w.Step();
        // The text is built while the event is being raised, so it captures the kill count and the
        // victim's state at that moment: the credit is already given and the victim still counts
        // as alive.
        Character.EventsOf(w.Engine).onCharacterKilled += (k, v) => log.Add($"killed {k.Name} {v.Name} kills={k.GetEnemiesEliminated()} alive={v.IsAlive()}");
        victim.life = 10f;

        victim.SubstractLife(25f, killer);

        Assert.Equal(["killed Killer Victim kills=1 alive=True", "die"], log);
        Assert.Same(killer, victim.GetCharacterThatKilledMe());
        Assert.Equal(-15f, victim.GetLife());
        Assert.False(victim.myCollider!.Enabled);
        Assert.Equal(1, victim.animator!.TriggerCount("Die"));
    }

    /// <summary>
    /// The result depends on life being below 100 before the call, not on how much is added: 99.5
    /// with 0 restored still returns true. Negative life is the starting point too, so -15 plus 50
    /// gives 35, and 80 plus 50 stops at 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, false, 100f)]
    [InlineData(80f, 50f, true, 100f)]
    [InlineData(30f, 50f, true, 80f)]
    [InlineData(-15f, 50f, true, 35f)]
    [InlineData(99.5f, 0f, true, 99.5f)]
    public void RestoreHealth_caps_at_100_and_says_whether_anything_changed(float life, float amount, bool result, float after)
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        c.life = life;
        Assert.Equal(result, c.RestoreHealth(amount));
        Assert.Equal(after, c.GetLife());
    }

    [Theory]
    [InlineData(100f, 50f, false, 100f)]
    [InlineData(80f, 50f, true, 100f)]
    [InlineData(0f, 50f, true, 50f)]
    public void RestoreArmor_caps_at_100_and_shows_the_vest(float armor, float amount, bool result, float after)
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var vest = w.Scene.CreateObject("Vest");
        c.vestMesh = vest;
        w.Step();
        c.armor = armor;
        Assert.Equal(result, c.RestoreArmor(amount));
        Assert.Equal(after, c.GetArmor());
        // Holds for the refused case as well: at 100 armor the call returns false but the vest is
        // visible.
        Assert.True(vest.ActiveSelf);
    }

    [Fact]
    public void Restoring_a_full_bar_plays_no_pickup_sound()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var sound = c.SceneObject.AddComponent<SoundSource>();
        sound.Clip = "pickLife";
        c.pickLife = sound;
        // Life is still 100 here, so the call is refused and must stay silent; at 80 the same call
        // plays the clip.
        c.RestoreHealth(50f);
        Assert.False(sound.IsPlaying);
        c.life = 80f;
        c.RestoreHealth(50f);
        Assert.True(sound.IsPlaying);
    }

    /// <summary>
    /// The expected value is (sacs + 1) / 2 in whole numbers, but never below 1: 3 gives 2, 5 gives
    /// 3, 20 gives 10. With 0 sacs the answer is still 1, so a caller may be told to remove more
    /// than the character has.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(20, 10)]
    public void SacsToRemoveOnDead_is_half_rounded_up_and_at_least_one(int sacs, int expected)
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        c.sac = sacs;
        Assert.Equal(expected, c.SacsToRemoveOnDead());
    }

    [Fact]
    public void Sac_changes_are_announced_even_when_nothing_is_left_to_remove()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        int notices = 0;
        Character.EventsOf(w.Engine).onSacChange += ch => { Assert.Same(c, ch); notices++; };
        // With no sacs the count stays at 0, yet the listener is called. The three calls below
        // bring the notices to 4 while the count goes 1, 2, 1.
        c.RemoveSac();
        Assert.Equal((0, 1), (c.GetSac(), notices));
        c.AddSac();
        c.AddSac();
        c.RemoveSac();
        Assert.Equal((1, 4), (c.GetSac(), notices));
    }

    [Fact]
    public void A_respawned_character_holds_a_knife_at_full_life_and_keeps_its_counts()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var killer = w.AddCharacter("K", new Vector3(4, 0, 0));
        var other = w.AddCharacter("O", new Vector3(-4, 0, 0));
        w.Step();
        // The Uzi, the kill, the sac and the armor give every later assert something to tell
        // apart: weapon and armor must be reset, kills and the sac must survive both the death and
        // the respawn.
        w.Give(c, WEAPON_TYPE.UZI);
        c.KilledOther(other);
        c.AddSac();
        c.armor = 40f;
        c.SubstractLife(500f, killer);
        Assert.False(c.IsAlive());

        c.Respawn();

        Assert.True(c.IsAlive());
        Assert.Equal(WEAPON_TYPE.KNIFE, c.GetWeapon().GetWeaponType());
        Assert.Equal((100f, 0f), (c.GetLife(), c.GetArmor()));
        Assert.Equal((1, 1), (c.GetEnemiesEliminated(), c.GetSac()));
        // The killer stays known after the respawn; coming back to life does not clear it.
        Assert.Same(killer, c.GetCharacterThatKilledMe());
        Assert.True(c.myCollider!.Enabled);
    }

    [Fact]
    public void A_dead_royale_character_disappears_after_3_seconds_of_game_time()
    {
        using var w = new MatchWorld(GAME_MODE.ROYALE);
        var c = w.AddCharacter("C", Vector3.Zero);
        var k = w.AddCharacter("K", new Vector3(4, 0, 0));
        w.Step();
        w.H.TimeScale = 0.5f;
        c.SubstractLife(200f, k);
        // At half speed 3 seconds of game time take 6 real seconds, or 360 frames. After 359 the
        // object is still there, and the next frame removes it.
        w.Step(359);
        Assert.True(c.SceneObject.ActiveSelf);
        w.Step();
        Assert.False(c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_damage_flash_goes_to_red_and_back_in_about_a_second()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var k = w.AddCharacter("K", new Vector3(4, 0, 0));
        var body = c.SceneObject.CreateChild("Body").AddComponent<MeshView>();
        body.Color = Rgba.Blue;
        w.Step();
        c.SubstractLife(10f, k);
        // Half a second in, the colour is fully red. The next 32 frames bring the total to 62,
        // just over a second, by which time the original blue is back.
        w.Step(30);
        Assert.Equal(Rgba.Red, body.Color);
        w.Step(32);
        Assert.Equal(Rgba.Blue, body.Color);
    }

    [Fact]
    public void The_held_weapon_model_alone_is_shown_and_its_aiming_line_reaches_the_range()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        w.Step();
        var gun = w.Give(c, WEAPON_TYPE.REVOLVER);
        // weaponsReferences is indexed by the numeric value of WEAPON_TYPE, so exactly one index
        // may be active.
        for (int i = 0; i < c.weaponsReferences.Length; i++)
            Assert.Equal(i == (int)WEAPON_TYPE.REVOLVER, c.weaponsReferences[i]!.SceneObject.ActiveSelf);
        var line = c.weaponsReferences[(int)WEAPON_TYPE.REVOLVER]!.projSpawn!.SceneObject.GetComponent<LineView>()!;
        Assert.Equal(new Vector3(0, 0, gun.GetRange()), line.Points[1]);
        Assert.Equal(gun.GetPlayerSpeed(), c.nav!.Speed);
    }

    [Fact]
    public void A_knife_swing_hits_the_character_in_reach_and_nobody_otherwise()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        // Straight ahead along +Z, the way a character faces when no angle is given, and within
        // the knife's reach.
        var near = w.AddCharacter("Near", new Vector3(0, 0, 1.5f));
        w.Step();
        var knife = c.GetWeapon();
        c.FireWeapon();
        Assert.Equal(100f - knife.GetDamage(), near.GetLife());
        Assert.Same(near, c.inRangeEnemy);

        w.Step(60);
        near.Transform.Position = new Vector3(0, 0, 10f);
        w.Step();
        c.FireWeapon();
        Assert.Equal(100f - knife.GetDamage(), near.GetLife());
        // Still 1 after two calls: with nobody in reach, the second call does not even start the
        // swing animation.
        Assert.Equal(1, c.animator!.TriggerCount("KnifeAttack"));
    }

    [Fact]
    public void Characters_fire_on_their_own_only_after_the_match_started_and_only_at_the_living()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        // Turned by 180 degrees, so the two face each other within knife reach and both lose life
        // once the match runs.
        var target = w.AddCharacter("T", new Vector3(0, 0, 1.4f), 180f);
        w.Step(30);
        Assert.Equal(100f, target.GetLife());
        w.StartMatch();
        w.Step();
        Assert.True(target.GetLife() < 100f);
        Assert.True(c.GetLife() < 100f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sound_effects_follow_the_mute_setting_and_the_volume(bool muted)
    {
        using var w = new MatchWorld();
        var settings = w.F.GM.GetSettings();
        settings.SetVolume(0.3f);
        // The argument says whether effects are on, so false mutes them.
        settings.ToggleMuteSFX(!muted);
        // The sources are hung on the character in setUp and checked without stepping a frame
        // here, so the settings must reach them as the character is added.
        var c = w.Add<Character>("C", Vector3.Zero, setUp: ch =>
        {
            SoundSource S(string n) { var s = ch.SceneObject.CreateChild(n).AddComponent<SoundSource>(); s.Volume = 0.9f; return s; }
            (ch.deathSource, ch.grenadeLauncher, ch.gun, ch.pickArmor, ch.pickLife) = (S("a"), S("b"), S("c"), S("d"), S("e"));
            (ch.pickWeapon, ch.rocketLauncher, ch.shotgun, ch.pickSac) = (S("f"), S("g"), S("h"), S("i"));
        });
        var all = c.SceneObject.GetComponentsInChildren<SoundSource>();
        Assert.Equal(9, all.Count);
        // Muting leaves each source at its own volume of 0.9; only unmuted sources take the 0.3
        // from the settings.
        Assert.All(all, s => Assert.Equal((muted, muted ? 0.9f : 0.3f), (s.Mute, s.Volume)));
    }

    [Fact]
    public void A_dead_character_takes_no_more_damage_and_credits_no_second_kill()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var k = w.AddCharacter("K", new Vector3(4, 0, 0));
        w.Step();
        c.SubstractLife(150f, k);
        // Had the second hit counted, life would be -200 and the killer would have two kills.
        c.SubstractLife(150f, k);
        Assert.Equal((-50f, 1), (c.GetLife(), k.GetEnemiesEliminated()));
    }

    [Fact]
    public void Asked_before_its_first_frame_a_character_already_holds_its_knife()
    {
        using var w = new MatchWorld();
        var c = w.AddCharacter("C", Vector3.Zero);
        var knife = c.GetWeapon();
        Assert.Equal(WEAPON_TYPE.KNIFE, knife.GetWeaponType());
        w.Step();
        // The first frame must keep the knife already handed out; a caller that asked early would
        // otherwise hold a different instance from the character.
        Assert.Same(knife, c.GetWeapon());
        Assert.True(c.weaponsReferences[(int)WEAPON_TYPE.KNIFE]!.SceneObject.ActiveSelf);
    }
}
