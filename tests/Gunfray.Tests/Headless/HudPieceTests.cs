/*
 * Checks small HUD and world-view components in an otherwise empty scene, with time advanced by
 * hand. Match() loads the scene and runs one frame; helpers such as Banner and Floating then build
 * a component with the fields it needs, and the test steps frames and compares state on both sides
 * of a moment in time. A step is a sixtieth of a second, so frame counts and seconds can be
 * converted into each other. The fixture holds the engine and is disposed after each test.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>The HUD pieces that need no match: formats, countdown, kill banner, floating damage, touch marks.</summary>
public sealed class HudPieceTests : IDisposable
{
    readonly GameStateFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A component for a routine to run on.</summary>
    sealed class Owner : Component;

    Scene Match()
    {
        var scene = _f.H.Load(_ => { }, "Match");
        _f.H.Step(); // hits land inside frames, where the frame delta is already set
        return scene;
    }

    [Theory]
    [InlineData(120, "02:00")]
    [InlineData(75, "01:15")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    [InlineData(-1, "00:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, HudFormat.FloatToTime(seconds));

    // A hitch on the last frame takes the clock's remaining time (0.25 s) more than a second below zero.
    [Fact]
    public void A_last_clock_step_below_zero_still_reads_00_00() =>
        Assert.Equal("00:00", HudFormat.FloatToTime((int)MathF.Ceiling(0.25f - 2.5f)));

    /// <summary>
    /// Whole sums lose the decimal point, and fractions keep just the digits they need: 12.5 stays
    /// "12.5" and does not become "12.50".
    /// </summary>
    [Theory]
    [InlineData(25f, "25")]
    [InlineData(12.5f, "12.5")]
    [InlineData(3.75f, "3.75")]
    public void Damage_sums_have_no_trailing_zeros(float sum, string shown) => Assert.Equal(shown, HudFormat.Damage(sum));

    [Fact]
    public void The_countdown_reads_3_2_1_then_the_start_word_and_hides_half_a_second_later()
    {
        var scene = Match();
        var owner = scene.CreateObject("Owner").AddComponent<Owner>();
        var text = owner.SceneObject.CreateChild("Countdown").AddComponent<UiText>();
        // Hidden at first, so Start has to show it; on an inactive text ShownUntilHidden would
        // return after its first reading.
        text.SceneObject.SetActive(false);
        new CountdownSequence(text).Start(owner);

        Assert.Equal(["3", "2", "1", "Go!"], ShownUntilHidden(text));
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_countdown_started_again_mid_way_counts_from_3_once_and_hides_once()
    {
        var scene = Match();
        var owner = scene.CreateObject("Owner").AddComponent<Owner>();
        var text = owner.SceneObject.CreateChild("Countdown").AddComponent<UiText>();
        var countdown = new CountdownSequence(text);
        countdown.Start(owner);
        // 100 frames are about 1.67 seconds, which is inside the second number.
        _f.H.Step(100);
        Assert.Equal("2", text.Text);

        countdown.Start(owner);
        // Taken at the restart, so that the length measured below leaves out the 100 frames of the
        // first count.
        double restarted = _f.Engine.Time.Time;
        Assert.Equal(["3", "2", "1", "Go!"], ShownUntilHidden(text));
        // The earlier start's timer neither runs it at double speed nor hides it early.
        Assert.Equal(CountdownSequence.Seconds + CountdownSequence.StartWordSeconds, _f.Engine.Time.Time - restarted, 1);
    }

    /// <summary>
    /// Steps until the text is hidden and notes a text only when it differs from the last one. A
    /// count that jumped back would therefore show up as an extra entry. The countdown must already
    /// have been started.
    /// </summary>
    List<string> ShownUntilHidden(UiText text)
    {
        var seen = new List<string> { text.Text };
        while (text.SceneObject.ActiveSelf && seen.Count < 400)
        {
            _f.H.Step();
            if (seen[^1] != text.Text) seen.Add(text.Text);
        }
        return seen;
    }

    /// <summary>
    /// Wires by hand the fields the banner uses and leaves the object inactive, so a show call has
    /// to activate it itself.
    /// </summary>
    static PopUpInGame Banner(Scene scene)
    {
        var obj = scene.CreateObject("KillPopUp");
        var banner = obj.AddComponent<PopUpInGame>();
        banner.cg = obj.AddComponent<UiGroup>();
        banner.text = obj.CreateChild("Text").AddComponent<UiText>();
        banner.icon = obj.CreateChild("Icon").AddComponent<UiImage>();
        obj.SetActive(false);
        return banner;
    }

    [Fact]
    public void The_first_kill_gets_a_kill_phrase_later_ones_a_hot_streak_and_the_banner_lasts_about_1_2_seconds()
    {
        var banner = Banner(Match());
        string[] kill = ["Nice shot!", "One down!", "Got him!"], streak = ["You're on fire!", "Unstoppable!"];
        // Zero kills is no reason for a banner: the object stays inactive.
        banner.ShowKillPopUp(0);
        Assert.False(banner.SceneObject.ActiveSelf);

        banner.ShowKillPopUp(1);
        Assert.Contains(banner.text.Text, kill);
        Assert.True(banner.cg.Alpha < 0.1f);
        _f.H.StepSeconds(0.5f);
        Assert.Equal(1f, banner.cg.Alpha);

        // Collects the phrases of 28 shows, for kills 2 to 29. The set must equal the streak list,
        // so both phrases have to turn up and no first-kill phrase may.
        var phrases = new HashSet<string>();
        for (int kills = 2; kills < 30; kills++)
        {
            banner.ShowKillPopUp(kills);
            Assert.True(banner.cg.Alpha < 0.1f, "a kill restarts the banner from transparent");
            phrases.Add(banner.text.Text);
            _f.H.Step();
        }
        Assert.Equal(streak.ToHashSet(), phrases);

        // One frame has passed since the last show, so this reads the banner at about 1.17 seconds
        // and the next check at about 1.27; it must go in between.
        _f.H.StepSeconds(1.15f);
        Assert.True(banner.SceneObject.ActiveSelf);
        _f.H.StepSeconds(0.1f);
        Assert.False(banner.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The text sits on a child with its own UiRect, since the component moves the anchored
    /// position. Drawing is off at first, the same state a finished number returns to.
    /// </summary>
    static FloatingDamage Floating(Scene scene)
    {
        var obj = scene.CreateObject("Bot");
        var textObj = obj.CreateChild("Damage");
        textObj.AddComponent<UiRect>();
        var text = textObj.AddComponent<UiText>();
        text.Enabled = false;
        var fd = textObj.AddComponent<FloatingDamage>();
        fd.text = text;
        return fd;
    }

    [Fact]
    public void A_single_hit_grows_for_half_a_second_holds_one_frame_and_hides()
    {
        var fd = Floating(Match());
        fd.ShowFloatingDamage(25f, hadArmor: false);
        Assert.Equal(("25", fd.healthColor, FLOATING_STATUS.SCALING), (fd.text.Text, fd.text.Color, fd.status));
        // Growth takes 30 frames, half a second: still scaling after 29, grown on the next.
        _f.H.Step(29);
        Assert.Equal(FLOATING_STATUS.SCALING, fd.status);
        _f.H.Step();
        Assert.Equal(FLOATING_STATUS.SCALED, fd.status);
        Assert.Equal(fd.finalScale.X, fd.Transform.LocalScale.X, 3);
        Assert.Equal(fd.finalPos, fd.GetComponent<UiRect>()!.AnchoredPosition);
        // A number that grew without interruption stays at full size for one frame, then turns
        // invisible and goes back to its starting position for the next hit.
        _f.H.Step();
        Assert.Equal(FLOATING_STATUS.HIDDEN, fd.status);
        Assert.False(fd.text.Enabled);
        Assert.Equal(fd.origPos, fd.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void Quick_hits_add_up_slip_back_halfway_while_growing_and_restart_the_hold_once_grown()
    {
        var fd = Floating(Match());
        fd.ShowFloatingDamage(10f, hadArmor: true);
        Assert.Equal(fd.armorColor, fd.text.Color);
        // 12 of 30 frames bring the growth to about 0.4.
        _f.H.Step(12);
        float before = fd.lerp;
        fd.ShowFloatingDamage(10f, hadArmor: false);
        // The amounts add up, but the colour follows the latest hit: this one met no armor, so the
        // number changes to the health color.
        Assert.Equal(("20", fd.healthColor), (fd.text.Text, fd.text.Color));
        Assert.Equal(before * 0.5f, fd.lerp, 5);

        int frames = 0;
        while (fd.status == FLOATING_STATUS.SCALING) { _f.H.Step(); frames++; }
        // Halving 0.4 leaves 0.2, and the remaining 0.8 of 30 frames is 24; one frame either way
        // allows for rounding.
        Assert.InRange(frames, 23, 25);
        Assert.Equal(FLOATING_STATUS.SCALED, fd.status);
        var grown = fd.Transform.LocalScale;
        // A hit on a grown number does not shrink it: the scale gains 0.1 on each axis and the
        // timer returns to 0. It is then held for about half a second, still there at 0.45 and
        // gone by 0.55.
        fd.ShowFloatingDamage(5f, hadArmor: false);
        Assert.Equal("25", fd.text.Text);
        Assert.Equal(0f, fd.lerp);
        Assert.Equal(grown + new Vector3(0.1f), fd.Transform.LocalScale);
        _f.H.StepSeconds(0.45f);
        Assert.Equal(FLOATING_STATUS.SCALED, fd.status);
        _f.H.StepSeconds(0.1f);
        Assert.Equal(FLOATING_STATUS.HIDDEN, fd.status);

        // Once hidden, the old sum is dropped: this reads 7, not 32.
        fd.ShowFloatingDamage(7f, hadArmor: false);
        Assert.Equal(("7", FLOATING_STATUS.SCALING), (fd.text.Text, fd.status));
    }

    /// <summary>
    /// Makes no sound and counts Play calls, so the test can tell how often the touch sound was
    /// started.
    /// </summary>
    sealed class CountingAudio : IAudioOutput
    {
        public int Plays;
        public float ClipLength(string clipId) => 0.2f;
        public void Play(SoundSource source) => Plays++;
        public void Stop(SoundSource source) { }
        public void Refresh(SoundSource source) { }
    }

    [Fact]
    public void With_four_finished_marks_a_touch_gives_back_two_plays_the_sound_twice_and_reuses_mark_2()
    {
        var scene = Match();
        var audio = new CountingAudio();
        _f.Engine.Audio = audio;
        var canvas = Canvas.CreateScreenCanvas(scene, "Touches");
        var tp = canvas.SceneObject.AddComponent<TouchParticles>();
        tp.canvasRect = canvas.Rect!;
        var sound = canvas.SceneObject.AddComponent<SoundSource>();
        sound.Clip = "sfx.touch";
        tp.anywhereSound = sound;
        tp.availableTouches = Enumerable.Range(0, 4).Select(i =>
        {
            var mark = canvas.Rect!.CreateChild("Mark" + i);
            // Anchoring at the zero corner makes the anchored position the canvas coordinate
            // itself, which the last check compares directly.
            mark.SetAnchors(Vector2.Zero);
            var anim = mark.SceneObject.AddComponent<ClipAnimation>();
            anim.AddClip(TouchParticles.Clip, 0.3f, _ => { });
            return anim;
        }).ToArray();

        // Four touches take all four marks and play one sound each.
        for (int i = 0; i < 4; i++) tp.Touch(new Vector2(100 * i, 50), new Vector2(1920, 1080));
        Assert.Equal((4, 4), (tp.currentTouches, audio.Plays));
        // Longer than the 0.3 second clip, so all four marks have finished before the next touch.
        _f.H.StepSeconds(0.5f);

        // Two finished marks are given back, taking the count from 4 to 2; the touch then uses
        // index 2 and the count becomes 3. The sound starts twice, 4 + 2 = 6.
        tp.Touch(new Vector2(960, 270), new Vector2(1280, 720));
        Assert.Equal(3, tp.currentTouches);
        Assert.Equal(6, audio.Plays);
        Assert.True(tp.availableTouches[2].IsPlaying);
        Assert.False(tp.availableTouches[3].IsPlaying);
        // The touch is scaled from the 1280 x 720 window to the 1920 x 1080 canvas: 960 x 1.5 =
        // 1440 and 270 x 1.5 = 405.
        Assert.Equal(new Vector2(1440, 405), tp.availableTouches[2].GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Fact]
    public void Scenery_fades_to_045_over_half_a_second_behind_stays_faded_in_front_and_is_restored_beside()
    {
        var scene = Match();
        var wall = scene.CreateObject("Wall", new Vector3(0, 1.5f, 0));
        var view = wall.AddComponent<MeshView>();
        // Centred on the origin, the wall reaches from -2 to 2 in x and from -0.5 to 0.5 in z; the
        // points below are chosen around those edges.
        view.Size = new Vector3(4, 3, 1);
        var fade = wall.AddComponent<FadeObject>();
        _f.H.Step();

        fade.UpdateMyMat(new Vector3(1, 0, 2));
        Assert.True(view.Faded);
        _f.H.StepSeconds(0.25f);
        // Halfway from 1 to 0.45 is 0.725, which the range brackets.
        Assert.InRange(view.Alpha, 0.7f, 0.76f);
        _f.H.StepSeconds(0.3f);
        Assert.Equal(FadeObject.FadedAlpha, view.Alpha);

        fade.UpdateMyMat(new Vector3(1, 0, -3));
        _f.H.Step();
        Assert.Equal((true, FadeObject.FadedAlpha), (view.Faded, view.Alpha));

        // At x = 2.5 the point is past the wall's edge, and the view is opaque again within the
        // call, with no frame stepped.
        fade.UpdateMyMat(new Vector3(2.5f, 0, -3));
        Assert.Equal((false, 1f, BlendMode.Opaque), (view.Faded, view.Alpha, fade.currentMode));

        // Goes from within the wall's width to beside it with no frame between. After more than
        // the half second a fade takes, the view is still opaque, so no fade was left running.
        fade.UpdateMyMat(new Vector3(-1.9f, 0, 0.1f));
        fade.UpdateMyMat(new Vector3(-3f, 0, 0.1f));
        _f.H.StepSeconds(0.6f);
        Assert.Equal((false, 1f), (view.Faded, view.Alpha));
    }

    [Fact]
    public void A_flight_at_speed_2_arrives_after_half_a_second_calls_back_and_removes_the_object()
    {
        var scene = Match();
        var icon = scene.CreateObject("Icon", Vector3.Zero);
        var fly = icon.AddComponent<MoveObjectToPos>();
        int arrived = 0;
        // The speed is a share of the way per second, not units: 2 means half a second for any
        // distance, whereas this path of about 4.47 units would take over two seconds at 2 units
        // per second.
        fly.Set(new Vector3(4, 2, 0), 2f, () => arrived++);
        _f.H.StepSeconds(0.25f);
        // Around the middle of the flight x is near 2, half of 4, and the callback must not have
        // run yet.
        Assert.InRange(icon.Transform.Position.X, 1.5f, 2.3f);
        Assert.Equal(0, arrived);
        _f.H.StepSeconds(0.3f);
        Assert.Equal(1, arrived);
        Assert.True(icon.IsDestroyed);
    }
}
