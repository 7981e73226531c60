/*
 * Drives a player through virtual joysticks and direct calls, a frame at a time, and checks the
 * shots, turning, speed, camera distance, announcements and vibration that follow. Make builds the
 * common start for the stick tests: player, two sticks, revolver, target and a started match. Hold
 * then sets a stick's direction, the world steps, and Shots reads the outcome from the clip. The
 * other tests build their own MatchWorld, because they need a changed weapon, a camera or handlers
 * in place before the player's first frame.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless.Match;

public class PlayerControlTests
{
    sealed record Setup(MatchWorld W, Player P, Character Enemy, VirtualJoystick Move, VirtualJoystick Aim) : IDisposable
    {
        public void Dispose() => W.Dispose();
    }

    /// <summary>A player holding a revolver, facing +Z, with a bot 5 units ahead (or off to the side), the match started.</summary>
    static Setup Make(CONTROL_TYPE scheme, bool enemyAhead = true)
    {
        var w = new MatchWorld(control: scheme);
        VirtualJoystick? move = null, aim = null;
        // The sticks are made inside setUp, which runs while the object is being built, so the
        // player already has both on its first frame.
        var p = w.Add<Player>("P", Vector3.Zero, setUp: pl =>
        {
            move = pl.SceneObject.CreateChild("MoveStick").AddComponent<VirtualJoystick>();
            aim = pl.SceneObject.CreateChild("AimStick").AddComponent<VirtualJoystick>();
            pl.vjm = move;
            pl.vjs = aim;
        });
        // Yaw 90 turns the enemy towards +X, away from the player. At (30, 0, 0) it is far from
        // the player's line of fire along +Z.
        var enemy = w.AddCharacter("Enemy", enemyAhead ? new Vector3(0, 0, 5) : new Vector3(30, 0, 0), 90f);
        // The first frame has to pass before Give: a character that starts unarmed is handed the
        // knife then, and the revolver replaces it.
        w.Step();
        w.Give(p, WEAPON_TYPE.REVOLVER);
        w.StartMatch();
        // StartMatch reaches all characters, so the match is ended again for the enemy alone,
        // which is here only as a target.
        enemy.OnMatchEnd();
        return new Setup(w, p, enemy, move!, aim!);
    }

    /// <summary>
    /// Writes the direction without a press or a release, so it can never trigger what happens on
    /// release. The value stays for the following frames.
    /// </summary>
    static void Hold(VirtualJoystick stick, float x, float z) => stick.inputDirection = new Vector3(x, 0, z);

    /// <summary>
    /// Bullets missing from the clip: 6 in a full clip with 5 left gives 1. A reload would refill
    /// the clip and hide them, so the tests read it within a few frames.
    /// </summary>
    static int Shots(Setup s) => s.P.GetWeapon().clip - s.P.GetWeapon().GetCurrentClip();

    /// <summary>
    /// One-handed fire needs both movement and an enemy ahead. The raycast scheme stays silent with
    /// the aim stick alone and fires with both sticks held. Fire on drag needs only the aim stick,
    /// even with no enemy ahead. Fire on release stays silent here because the stick is never let
    /// go.
    /// </summary>
    [Theory]
    // scheme, move stick held, aim stick held (towards the enemy), enemy ahead -> fires
    [InlineData(CONTROL_TYPE.ONE_HANDED, false, false, true, false)]
    [InlineData(CONTROL_TYPE.ONE_HANDED, true, false, true, true)]
    [InlineData(CONTROL_TYPE.ONE_HANDED, true, false, false, false)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_RAYCAST, false, true, true, false)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_RAYCAST, true, true, true, true)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_DRAG, false, true, false, true)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_DRAG, true, false, true, false)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_UP, true, true, true, false)]
    public void Each_control_scheme_fires_by_its_own_rule(CONTROL_TYPE scheme, bool move, bool aim, bool enemyAhead, bool fires)
    {
        using var s = Make(scheme, enemyAhead);
        if (move) Hold(s.Move, 0, 0.3f);
        if (aim) Hold(s.Aim, 0, 1);
        s.W.Step(3);
        Assert.Equal(fires, Shots(s) > 0);
    }

    [Fact]
    public void With_the_fire_on_release_scheme_a_real_release_fires_a_burst_and_a_tap_fires_nothing()
    {
        using var s = Make(CONTROL_TYPE.TWO_FIRE_ON_UP, enemyAhead: false);
        var line = s.P.GetCurrentLineRenderer()!;
        // Pressed and released with no drag in between, this is a tap: the aiming line shows while
        // the finger is down and goes without a shot.
        s.Aim.Press(new Vector2(500, 300));
        Assert.True(line.Enabled);
        s.Aim.Release();
        s.W.Step();
        Assert.Equal(0, Shots(s));
        Assert.False(line.Enabled);

        // The second press is dragged to (0, 60) on a stick sized 100 by 100 and held for one
        // frame, which makes it a real aim.
        s.Aim.bgSizeDelta2 = new Vector2(100, 100);
        s.Aim.Press(new Vector2(500, 300));
        s.Aim.DragTo(new Vector2(0, 60));
        s.W.Step();
        s.Aim.Release();
        var gun = s.P.GetWeapon();
        // Read before any further step: the release takes the whole burst from the clip at once,
        // though the bullets leave one by one.
        Assert.Equal(gun.clip - gun.bulletsToShoot, gun.GetCurrentClip());
        Assert.True(s.P.lockRotation);
        // Waits out the burst plus one frame: 3 bullets at 0.25 s would give 45 + 1 = 46 frames.
        // Only then are all projectiles out and the rotation free.
        s.W.Step((int)MathF.Ceiling(gun.GetBulletsToShoot() * gun.GetCadence() * 60) + 1);
        Assert.Equal(gun.GetBulletsToShoot(), s.W.Projectiles().Count);
        Assert.False(s.P.lockRotation);
    }

    [Fact]
    public void A_burst_that_finds_the_knife_in_hand_ends_at_once_and_frees_the_rotation()
    {
        // One burst of 3 uses up the whole clip with nothing in reserve, and 0.2 s between bullets
        // is 12 frames.
        using var w = new MatchWorld(control: CONTROL_TYPE.TWO_FIRE_ON_UP,
            tweak: sw => sw.type == WEAPON_TYPE.UZI ? sw with { clip = 3, ammo = 0, bulletsToShoot = 3, cadence = 0.2f } : sw);
        var p = w.Add<Player>("P", Vector3.Zero);
        w.Step();
        w.Give(p, WEAPON_TYPE.UZI);
        p.ShootProjectile();
        Assert.True(p.lockRotation);
        p.DropWeapon();
        // The thirteenth frame lies just past the second bullet's turn. The burst finds the knife
        // there and stops, so only the bullet fired at once exists.
        w.Step(13);
        Assert.False(p.lockRotation);
        Assert.Single(w.Projectiles());
    }

    [Fact]
    public void The_move_stick_steers_the_agent_capped_at_the_weapons_speed()
    {
        using var s = Make(CONTROL_TYPE.TWO_FIRE_ON_DRAG, enemyAhead: false);
        // The direction (1, 1) is about 1.41 long, yet the agent's speed must equal the weapon's
        // and not exceed it.
        Hold(s.Move, 1, 1);
        s.W.Step();
        Assert.Equal(s.P.GetWeapon().GetPlayerSpeed(), s.P.nav!.Speed);
        s.W.Step(60);
        var pos = s.P.Transform.Position;
        Assert.True(pos.X > 1f && MathF.Abs(pos.X - pos.Z) < 0.2f, $"moved to {pos}");
        Assert.InRange(s.P.Transform.EulerAngles.Y, 44f, 46f);

        Hold(s.Move, 0, 0);
        // Half a second lets the agent come to rest before the position is taken that the next 10
        // frames are compared with.
        s.W.Step(30);
        var stopped = s.P.Transform.Position;
        s.W.Step(10);
        Assert.True(Vector3.Distance(stopped, s.P.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Aiming_turns_the_player_at_once()
    {
        using var s = Make(CONTROL_TYPE.TWO_FIRE_ON_UP, enemyAhead: false);
        // The sticks disagree on purpose: moving points to +Z and aiming to -X. The yaw of 270
        // after one frame shows that aiming wins, with no gradual turn.
        Hold(s.Move, 0, 1);
        Hold(s.Aim, -1, 0);
        s.W.Step();
        Assert.Equal(270f, s.P.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(3, 3.0f)]
    public void Every_kill_pulls_the_camera_back_by_one_unit_over_three_quarters_of_a_second(int kills, float added)
    {
        using var w = new MatchWorld();
        FollowCamera? cam = null;
        var p = w.Add<Player>("P", Vector3.Zero, setUp: pl => cam = pl.cvc = w.Scene.CreateObject("Camera").AddComponent<FollowCamera>());
        var victim = w.AddCharacter("V", new Vector3(5, 0, 0));
        w.Step();
        float start = cam!.Distance;
        for (int i = 0; i < kills; i++) p.KilledOther(victim);
        // Part of the pull-back, PullBackStep for each kill, is there at once; the rest is spread
        // over the next 45 frames, 0.75 s at 60 a second. Three kills together overlap and still
        // add up to 3 units.
        Assert.Equal(start + Player.PullBackStep * kills, cam.Distance, 3);
        w.Step(45);
        Assert.Equal(start + added, cam.Distance, 3);
        // Two more seconds show that the camera stays there and does not drift back.
        w.Step(120);
        Assert.Equal(start + added, cam.Distance, 3);
    }

    [Fact]
    public void The_player_announces_its_starting_state_and_each_change()
    {
        using var w = new MatchWorld();
        var seen = new List<string>();
        var p = w.Add<Player>("P", Vector3.Zero, setUp: pl =>
        {
            // Armed before it starts: no knife is handed out, so the first frame says only the starting state.
            w.Give(pl, WEAPON_TYPE.REVOLVER);
            pl.onPickWeapon += x => seen.Add("weapon " + x.GetWeaponType());
            pl.onHealthChange += () => seen.Add("health");
            pl.onSacChange += () => seen.Add("sac");
            pl.onEnemyEliminated += () => seen.Add("kills");
            pl.onPlayerDead += () => seen.Add("dead");
        });
        // Movement is announced through events kept for the engine, not on the player object, so
        // this handler is attached apart from the others.
        Player.EventsOf(w.Engine).onMove += _ => seen.Add("move");
        var bot = w.AddCharacter("Bot", new Vector3(5, 0, 0));
        w.Step();
        Assert.Equal(["weapon REVOLVER", "health", "move", "sac", "kills"], seen);
        seen.Clear();
        p.RestoreHealth(10);
        p.AddSac();
        // More damage than the player has life: the death is announced before the health change.
        p.SubstractLife(500, bot);
        Assert.Equal(["health", "sac", "dead", "health"], seen);
    }

    sealed class CountingVibrator : Gunfray.Services.IVibrationService
    {
        public int Buzzes;
        public void Vibrate() => Buzzes++;
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void The_player_buzzes_on_pickups_hits_taken_and_given_and_kills_only_while_vibration_is_on(bool on, int buzzes)
    {
        using var w = new MatchWorld();
        var vibrator = new CountingVibrator();
        w.Engine.Services.Set<Gunfray.Services.IVibrationService>(vibrator);
        w.F.GM.GetSettings().ToggleVibration(on);
        var p = w.Add<Player>("P", Vector3.Zero);
        var bot = w.AddCharacter("Bot", new Vector3(5, 0, 0));
        w.Step();
        // Drops anything counted during the first frame, when the knife is handed out.
        vibrator.Buzzes = 0;
        w.Give(p, WEAPON_TYPE.UZI);
        p.SubstractLife(10, bot);
        bot.SubstractLife(10, p);
        // With 1 life left the next hit kills, and it adds one buzz, not one for the hit and
        // another for the kill. Pickup, hit taken, hit given and kill make 4.
        bot.life = 1;
        bot.SubstractLife(10, p);
        Assert.Equal(buzzes, vibrator.Buzzes);
    }
}
