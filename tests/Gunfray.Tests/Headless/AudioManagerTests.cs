/*
 * Checks how the audio manager handles scene changes, settings, fades and single sounds in a
 * headless engine that is stepped frame by frame. All but the last test build an AudioWorld, which
 * registers small scenes, loads "HomeFM" so that a manager exists, and exposes its music source,
 * the active scene's effect source and the settings. The manager is kept across scene loads, so a
 * test loads a scene, steps a known number of frames and reads the same music source again. Tests
 * that measure a fade first step past the opening one. The last test uses a plain harness with the
 * real scene catalog instead.
 */
using Gunfray.Shell;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

public class AudioManagerTests
{
    /// <summary>The start-up scene (0) with the game state, "HomeFM" (1) holding the audio manager, two maps after them; each has an "SFX" source.</summary>
    sealed class AudioWorld : IDisposable
    {
        public AudioWorld()
        {
            F = new GameStateFixture();
            var scenes = F.Engine.Scenes;
            scenes.Register("HomeFM", s =>
            {
                s.CreateObject("AudioManager").AddComponent<AudioManager>();
                Sfx(s);
            });
            scenes.Register("MapA", Sfx);
            scenes.Register("MapB", Sfx);
            // Running the "HomeFM" builder is what creates the manager, so Require can find it
            // only after this load. The reference is then kept for the whole test and must stay
            // valid when other scenes replace this one.
            scenes.LoadSceneNow("HomeFM");
            Audio = AudioManager.Require(F.Engine);
        }

        public GameStateFixture F { get; }

        public AudioManager Audio { get; }

        public SoundSource Music => Audio.MusicSource;

        public Settings Settings => F.GM.GetSettings();

        /// <summary>
        /// Serves as the whole builder of both maps and as part of "HomeFM", so SceneSource finds
        /// an object of the same name in each of the three.
        /// </summary>
        static void Sfx(Scene s)
        {
            var o = s.CreateObject("SceneSfx");
            o.Tag = AudioManager.SfxTag;
            o.AddComponent<SoundSource>().Clip = ClipIds.Gun;
        }

        public void Load(string scene) => F.Engine.Scenes.LoadSceneNow(scene);

        /// <summary>
        /// Looked up on each read because a scene load brings a new object: read after Load, it
        /// gives the new scene's source. It throws if the active scene has no "SceneSfx".
        /// </summary>
        public SoundSource SceneSource => F.Engine.ActiveScene!.Find("SceneSfx")!.GetComponent<SoundSource>()!;

        public void Step(int frames) => F.H.Step(frames);

        public void Dispose()
        {
            // The manager is destroyed first and a frame is run while the game state that holds
            // the settings still exists; the fixture goes last.
            F.Engine.Destroy(Audio.SceneObject);
            F.H.Step();
            F.Dispose();
        }
    }

    const int FadeFrames = 15; // 0.25 s at 60 frames a second

    /// <summary>
    /// The first two rows cross between menu and match music and must fade. The last two, a change
    /// of map and a reload of the same map, keep the match tune and must not.
    /// </summary>
    [Theory]
    [InlineData("HomeFM", "MapA", true, ClipIds.MatchMusic)]
    [InlineData("MapA", "HomeFM", true, ClipIds.MenuMusic)]
    [InlineData("MapA", "MapB", false, ClipIds.MatchMusic)]
    [InlineData("MapB", "MapB", false, ClipIds.MatchMusic)]
    public void Scene_changes_cross_fade_between_the_tunes_in_a_quarter_second_each_way(string from, string to, bool fades, string tune)
    {
        using var w = new AudioWorld();
        w.Load(from);
        // A fade out and a fade in take 15 frames each; with two frames to spare, the volume has
        // settled before the change under test.
        w.Step(2 * FadeFrames + 2);
        var before = w.Music.Clip;
        float volume = Settings.DefaultVolume;
        Assert.Equal(volume, w.Music.Volume, 3);

        w.Load(to);
        if (!fades)
        {
            w.Step(2 * FadeFrames);
            Assert.Equal((tune, volume, false), (w.Music.Clip, w.Music.Volume, w.Audio.IsFading));
            Assert.True(w.Music.IsPlaying);
            return;
        }
        // After 14 of the 15 frames the old tune is still audible. Frame 15 brings the volume to
        // exactly 0 and swaps the clip in the same frame, and 15 more bring the volume back, so
        // the whole change takes 30 frames, or 0.5 s.
        w.Step(FadeFrames - 1);
        Assert.Equal(before, w.Music.Clip);
        Assert.True(w.Music.Volume > 0f);
        w.Step(1);
        Assert.Equal((tune, 0f), (w.Music.Clip, w.Music.Volume));
        Assert.True(w.Music.IsPlaying);
        w.Step(FadeFrames);
        Assert.Equal(volume, w.Music.Volume, 3);
        Assert.False(w.Audio.IsFading);
    }

    [Fact]
    public void The_volume_reaches_the_music_and_every_effect_source_and_new_scenes_follow_the_settings()
    {
        using var w = new AudioWorld();
        w.Step(2 * FadeFrames + 2);
        // No frame is stepped before the checks, so the new volume has to reach the sources within
        // this call.
        w.Settings.SetVolume(0.5f);

        Assert.Equal(0.5f, w.Music.Volume);
        // The list must hold both the source placed in the scene and the manager's own, such as
        // the gun's.
        Assert.Contains(w.SceneSource, w.Audio.SfxSources);
        Assert.Contains(w.Audio.gun!, w.Audio.SfxSources);
        Assert.All(w.Audio.SfxSources, s => Assert.Equal(0.5f, s.Volume));

        // False switches the effects off. The sources are muted rather than turned down, so their
        // volume stays at 0.5, as the check after the load shows.
        w.Settings.ToggleMuteSFX(false);
        Assert.All(w.Audio.SfxSources, s => Assert.True(s.Mute));
        w.Load("MapA");
        // The new scene's source starts at the settings, and the cross-fade comes back to 0.5.
        Assert.Equal((0.5f, true), (w.SceneSource.Volume, w.SceneSource.Mute));
        w.Step(2 * FadeFrames);
        Assert.Equal(0.5f, w.Music.Volume, 3);
        // Muting the effects must leave the music alone.
        Assert.False(w.Music.Mute);
    }

    [Fact]
    public void The_saved_volume_and_music_mute_hold_from_the_data_load_through_the_first_cross_fade()
    {
        using var w = new AudioWorld();
        // Before any volume notice, fades return to the saved volume, not to 0.
        Assert.Equal(Settings.DefaultVolume, w.Audio.PreFadeVolume);
        w.Step(2 * FadeFrames + 2);

        // The order makes the file the only origin of the values: they are put into the records,
        // saved, wiped from memory by the reset, and then read back by LoadGame.
        w.F.GM.RebuildFrom(new SaveData { ss = new SerializableSettings { volume = 0.3f, musicMuted = true, sfxMuted = false, notifSubscribed = true, vibrate = true } });
        Assert.True(w.F.GM.GetSaveData().SaveToLocalFile());
        w.F.GM.ResetRecords();
        w.F.GM.LoadGame();

        // Checked without a step, so the load itself must set the volume, the level that fades
        // return to, and the mute. Muted music goes on playing.
        Assert.Equal((0.3f, 0.3f, true), (w.Music.Volume, w.Audio.PreFadeVolume, w.Music.Mute));
        Assert.True(w.Music.IsPlaying);
        w.Load("MapA");
        w.Step(2 * FadeFrames);
        // The cross-fade runs while muted too: the clip is swapped and the volume returns to 0.3,
        // but the mute stays on.
        Assert.Equal((ClipIds.MatchMusic, true), (w.Music.Clip, w.Music.Mute));
        Assert.Equal(0.3f, w.Music.Volume, 3);
    }

    [Fact]
    public void A_new_fade_stops_the_one_still_running()
    {
        using var w = new AudioWorld();
        w.Step(2 * FadeFrames + 2);
        w.Audio.FadeOutSource(1f);
        w.Step(10);
        // A volume strictly between the ends shows that the fade out is still under way when the
        // next one starts.
        Assert.InRange(w.Music.Volume, 0.1f, 0.74f);

        w.Audio.FadeToVolume(0.2f);
        w.Step(6);
        Assert.Equal(0.2f, w.Music.Volume, 3);
        // A fade out that had survived would pull the volume below 0.2 during these 60 frames.
        w.Step(60);
        Assert.Equal(0.2f, w.Music.Volume, 3);
    }

    /// <summary>
    /// With a null clip the fade out still runs, but the old menu clip stays on the source at
    /// volume 0 and no switch is logged. With a clip the volume comes back to the default.
    /// </summary>
    [Theory]
    [InlineData(null, ClipIds.MenuMusic, 0f)]
    [InlineData(ClipIds.MatchMusic, ClipIds.MatchMusic, Settings.DefaultVolume)]
    public void A_music_change_fades_out_and_back_in_and_an_empty_clip_leaves_it_silent(string? clip, string playing, float volume)
    {
        using var w = new AudioWorld();
        w.Step(2 * FadeFrames + 2);
        w.Audio.PlaySpecificBG(clip);
        w.Step(FadeFrames);
        Assert.Equal(0f, w.Music.Volume);
        // The first 15 frames cover the fade in; the other 30 show that the end state lasts, above
        // all the silence after a null clip.
        w.Step(FadeFrames + 30);
        Assert.Equal((playing, clip), (w.Music.Clip, w.Audio.ClipToSwitch));
        Assert.Equal(volume, w.Music.Volume, 3);
        Assert.Equal(clip != null, w.F.Engine.Log.Contains("Switch clip"));
    }

    /// <summary>
    /// Each row holds a method name, a way to reach the source and the expected clip. The source is
    /// a function because no manager exists yet when the rows are built. Three operations share the
    /// scroll source, so only the clip tells them apart.
    /// </summary>
    public static TheoryData<string, Func<AudioManager, SoundSource?>, string> SoundOperations() => new()
    {
        { nameof(AudioManager.PlayDeathSFX), a => a.deathSource, ClipIds.Death },
        { nameof(AudioManager.PlayExplosionSFX), a => a.explosionSource, ClipIds.Explosion },
        { nameof(AudioManager.PlayGrenadeLauncherSFX), a => a.grenadeLauncher, ClipIds.GrenadeLauncher },
        { nameof(AudioManager.PlayGunSFX), a => a.gun, ClipIds.Gun },
        { nameof(AudioManager.PlayLoseSFX), a => a.lose, ClipIds.Lose },
        { nameof(AudioManager.PlayClickSFX), a => a.mainClick, ClipIds.Click },
        { nameof(AudioManager.PlayPickArmorSFX), a => a.pickArmor, ClipIds.PickArmor },
        { nameof(AudioManager.PlayPickLifeSFX), a => a.pickLife, ClipIds.PickLife },
        { nameof(AudioManager.PlayPickWeaponSFX), a => a.pickWeapon, ClipIds.PickWeapon },
        { nameof(AudioManager.PlayPlaySFX), a => a.play, ClipIds.Play },
        { nameof(AudioManager.PlayRocketLauncherSFX), a => a.rocketLauncher, ClipIds.RocketLauncher },
        { nameof(AudioManager.PlayScrollSFX), a => a.scroll, ClipIds.Scroll },
        { nameof(AudioManager.PlayShotgunSFX), a => a.shotgun, ClipIds.Shotgun },
        { nameof(AudioManager.PlayUnlockSkinSFX), a => a.unlockSkin, ClipIds.UnlockSkin },
        { nameof(AudioManager.PlaySpendSack), a => a.spendSac, ClipIds.SpendSac },
        { nameof(AudioManager.PlayGetSacSFX), a => a.coin, ClipIds.Coin },
        { nameof(AudioManager.PlayFillXPSFX), a => a.fillXP, ClipIds.FillXP },
        { nameof(AudioManager.PlayPopUpSFX), a => a.scroll, ClipIds.PopUp },
        { nameof(AudioManager.PlayErrorSFX), a => a.scroll, ClipIds.Error },
    };

    [Theory]
    [MemberData(nameof(SoundOperations))]
    public void Each_sound_operation_plays_its_clip_on_its_source(string operation, Func<AudioManager, SoundSource?> source, string clip)
    {
        using var w = new AudioWorld();
        // Found by name and called without arguments, so each listed operation must stay public
        // and parameterless.
        typeof(AudioManager).GetMethod(operation)!.Invoke(w.Audio, null);
        var s = source(w.Audio)!;
        Assert.Equal(clip, s.Clip);
        Assert.True(s.IsPlaying);
        Assert.Equal(AudioManager.SfxTag, s.SceneObject.Tag);
        if (operation == nameof(AudioManager.PlayFillXPSFX))
        {
            w.Audio.StopFillXPSFX();
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void A_match_in_a_full_run_plays_the_managers_tune_alone_and_its_characters_follow_the_volume()
    {
        using var h = new Harness();
        h.Load(s =>
        {
            s.CreateObject("GameManager").AddComponent<Gunfray.State.GameManager>();
            s.CreateObject("AudioManager").AddComponent<AudioManager>();
        }, "Startup");
        Gunfray.Startup.SceneCatalog.RegisterAll(h.Engine);
        var settings = Gunfray.State.GameManager.Require(h.Engine).GetSettings();
        // Set before the map loads, so the characters created by that load must pick up 0.5 by
        // themselves.
        settings.SetVolume(0.5f);
        h.Engine.Scenes.LoadSceneNow("MapDay");
        h.StepSeconds(1f);

        var scene = h.Engine.ActiveScene!;
        Assert.Null(scene.Find("Music"));
        Assert.Equal(ClipIds.MatchMusic, AudioManager.Require(h.Engine).MusicSource.Clip);
        var characters = scene.FindObjectsOfType<Gunfray.Match.Character>(true);
        // Assert.All passes on an empty list, so the match must be shown to have characters first.
        Assert.True(characters.Count > 1);
        // The list is fixed here, so the same sources are checked before and after the second
        // volume change, which again gets no frame to take effect.
        var sources = characters.SelectMany(c => c.SceneObject.GetComponentsInChildren<SoundSource>(true)).ToList();
        Assert.All(sources, s => Assert.Equal(0.5f, s.Volume));
        settings.SetVolume(0.3f);
        Assert.All(sources, s => Assert.Equal(0.3f, s.Volume));
        h.Engine.Scenes.LoadSceneNow("Empty");
    }
}
