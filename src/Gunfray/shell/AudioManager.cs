using Gunfray.State;
using System.Collections;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Shell;

/// <summary>
/// The one persistent sound object: the background music (the menu tune in the start-up and home
/// scenes, the match tune in the maps, cross-faded on scene changes), the volume and mute of every
/// effect source tagged "SFX", and one play operation per interface sound. Fades run in game time,
/// one at a time: a new fade stops the one still running, so two never fight over the volume.
/// </summary>
public sealed class AudioManager : Component, IProgressSounds
{
    public const string SfxTag = "SFX";
    public const float SceneFadeTime = 0.25f;
    public const float VolumeFadeTime = 0.1f;

    /// <summary>The live audio manager, or null before start-up.</summary>
    /// <summary>The engine's live AudioManager, or null.</summary>
    public static AudioManager? Of(GameEngine engine) => EngineInstance.Of<AudioManager>(engine);

    /// <summary>The engine's live AudioManager; throws when it has not been created.</summary>
    public static AudioManager Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The AudioManager has not been created yet.");

    public string? menuMusic = ClipIds.MenuMusic;
    public string? inMatchMusic = ClipIds.MatchMusic;
    public bool playOnAwake = true;

    // Left empty by a builder, each gets a child source playing its synthesised clip.
    public SoundSource? deathSource, explosionSource, grenadeLauncher, gun, lose, mainClick, pickArmor, pickLife, pickWeapon,
        play, rocketLauncher, scroll, shotgun, unlockSkin, spendSac, coin, fillXP;

    SoundSource _bgmAudioSource = null!;
    List<SoundSource> _sfxSources = new();
    string? _clipToSwitch;
    float _defaultVolume;
    float _preFadeVolume;
    Routine? _fade;

    public SoundSource MusicSource => _bgmAudioSource;

    /// <summary>The effect sources of the current scene (and the manager's own) that follow the settings.</summary>
    public IReadOnlyList<SoundSource> SfxSources => _sfxSources;

    /// <summary>The music volume fades return to.</summary>
    public float PreFadeVolume => _preFadeVolume;

    public string? ClipToSwitch => _clipToSwitch;

    /// <summary>True while a fade or a cross-fade runs.</summary>
    public bool IsFading => _fade is { IsRunning: true };

    protected internal override void Awake()
    {
        if (!EngineInstance.Claim(this)) return;
        _bgmAudioSource = GetComponent<SoundSource>() ?? AddComponent<SoundSource>();
        _bgmAudioSource.Loop = true;
        _defaultVolume = _bgmAudioSource.Volume;
        // Start from the saved volume rather than 0, so a cross-fade before any volume notice is heard.
        _preFadeVolume = GameManager.Of(Engine)?.GetSettings().GetVolume() ?? _defaultVolume;
        CreateMissingSources();
        Engine.Services.Set<IProgressSounds>(this);

        GameManager.SettingsEventsOf(Engine).onVolumeChanged += UpdateMusicVolume;
        GameManager.SettingsEventsOf(Engine).onVolumeChanged += UpdateSFXVolume;
        GameManager.SettingsEventsOf(Engine).onMuteMusic += UpdateMuteMusic;
        GameManager.SettingsEventsOf(Engine).onMuteSFX += UpdateMuteSFX;
        SaveDataManager.EventsOf(Engine).onDataLoaded += PlayMusicOnDataLoaded;
        Engine.Scenes.SceneLoaded += ChangeMusicOnSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        if (!EngineInstance.Release(this)) return;
        GameManager.SettingsEventsOf(Engine).onVolumeChanged -= UpdateMusicVolume;
        GameManager.SettingsEventsOf(Engine).onVolumeChanged -= UpdateSFXVolume;
        GameManager.SettingsEventsOf(Engine).onMuteMusic -= UpdateMuteMusic;
        GameManager.SettingsEventsOf(Engine).onMuteSFX -= UpdateMuteSFX;
        SaveDataManager.EventsOf(Engine).onDataLoaded -= PlayMusicOnDataLoaded;
        Engine.Scenes.SceneLoaded -= ChangeMusicOnSceneLoaded;
        if (Engine.Services.Get<IProgressSounds>() == this) Engine.Services.Set<IProgressSounds>(SilentSounds.Instance);
    }

    void CreateMissingSources()
    {
        deathSource ??= Source("Death", ClipIds.Death);
        explosionSource ??= Source("Explosion", ClipIds.Explosion);
        grenadeLauncher ??= Source("GrenadeLauncher", ClipIds.GrenadeLauncher);
        gun ??= Source("Gun", ClipIds.Gun);
        lose ??= Source("Lose", ClipIds.Lose);
        mainClick ??= Source("MainClick", ClipIds.Click);
        pickArmor ??= Source("PickArmor", ClipIds.PickArmor);
        pickLife ??= Source("PickLife", ClipIds.PickLife);
        pickWeapon ??= Source("PickWeapon", ClipIds.PickWeapon);
        play ??= Source("Play", ClipIds.Play);
        rocketLauncher ??= Source("RocketLauncher", ClipIds.RocketLauncher);
        scroll ??= Source("Scroll", ClipIds.Scroll);
        shotgun ??= Source("Shotgun", ClipIds.Shotgun);
        unlockSkin ??= Source("UnlockSkin", ClipIds.UnlockSkin);
        spendSac ??= Source("SpendSac", ClipIds.SpendSac);
        coin ??= Source("Coin", ClipIds.Coin);
        fillXP ??= Source("FillXP", ClipIds.FillXP);
    }

    SoundSource Source(string name, string clip)
    {
        var obj = SceneObject.CreateChild(name);
        obj.Tag = SfxTag;
        var s = obj.AddComponent<SoundSource>();
        s.Clip = clip;
        return s;
    }

    // ---- Sound operations: each restarts one source ----

    public void PlayDeathSFX() => Restart(deathSource);
    public void PlayExplosionSFX() => Restart(explosionSource);
    public void PlayGrenadeLauncherSFX() => Restart(grenadeLauncher);
    public void PlayGunSFX() => Restart(gun);
    public void PlayLoseSFX() => Restart(lose);
    public void PlayClickSFX() => Restart(mainClick);
    public void PlayPickArmorSFX() => Restart(pickArmor);
    public void PlayPickLifeSFX() => Restart(pickLife);
    public void PlayPickWeaponSFX() => Restart(pickWeapon);
    public void PlayPlaySFX() => Restart(play);
    public void PlayRocketLauncherSFX() => Restart(rocketLauncher);
    public void PlayShotgunSFX() => Restart(shotgun);
    public void PlayUnlockSkinSFX() => Restart(unlockSkin);
    public void PlaySpendSack() => Restart(spendSac);
    public void PlayGetSacSFX() => Restart(coin);
    public void PlayFillXPSFX() => Restart(fillXP);
    public void StopFillXPSFX() => fillXP?.Stop();
    public void PlayScrollSFX() => Restart(scroll, ClipIds.Scroll);

    // The pop-up and error sounds share the scroll source, each with its own clip.
    public void PlayPopUpSFX() => Restart(scroll, ClipIds.PopUp);
    public void PlayErrorSFX() => Restart(scroll, ClipIds.Error);

    static void Restart(SoundSource? source, string? clip = null)
    {
        if (source == null || source.IsDestroyed) return;
        if (clip != null) source.Clip = clip;
        source.Stop();
        source.Play();
    }

    // ---- Music ----

    public void PlayMusic()
    {
        _bgmAudioSource.Loop = true;
        _bgmAudioSource.Play();
    }

    /// <summary>Changes the music to <paramref name="clip"/> through a fade out and in; null leaves it silent.</summary>
    public void PlaySpecificBG(string? clip) => RunFade(SwitchTo(clip));

    public void FadeToVolume(float v) => RunFade(FadeTo(_bgmAudioSource.Volume, v, VolumeFadeTime));

    public void FadeOutSource(float time) => RunFade(FadeTo(_preFadeVolume, 0f, time));

    /// <summary>The tune a scene plays: the menu tune for the start-up and home scenes, the match tune after them.</summary>
    public string? TuneFor(Scene scene) => scene.BuildIndex <= 1 ? menuMusic : inMatchMusic;

    /// <summary>The music's share of its volume while a match is paused.</summary>
    public const float DuckedShare = 0.35f;

    bool _paused;

    /// <summary>True while a paused match holds the effects and keeps the music down.</summary>
    public bool IsPaused => _paused;

    /// <summary>A paused match: the effects playing now hold where they are and the music ducks; and back.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Engine.Audio.SetEffectsPaused(paused);
        _bgmAudioSource.Volume = paused ? _preFadeVolume * DuckedShare : _preFadeVolume;
    }

    // ---- Settings hooks ----

    public void UpdateMusicVolume(float v)
    {
        _bgmAudioSource.Volume = _paused ? v * DuckedShare : v;
        _preFadeVolume = v;
    }

    public void UpdateSFXVolume(float v)
    {
        foreach (var s in _sfxSources)
            if (!s.IsDestroyed) s.Volume = v;
    }

    public void UpdateMuteMusic(bool mute) => _bgmAudioSource.Mute = mute;

    public void UpdateMuteSFX(bool mute)
    {
        foreach (var s in _sfxSources)
            if (!s.IsDestroyed) s.Mute = mute;
    }

    /// <summary>Collects every active "SFX" source of the scene and of the kept objects and gives it the settings.</summary>
    public void ConfigureSFXAudio()
    {
        _sfxSources = new List<SoundSource>();
        var settings = GameManager.Of(Engine)?.GetSettings();
        var tagged = Engine.PersistentScene.FindAllWithTag(SfxTag);
        if (Engine.ActiveScene != null) tagged.AddRange(Engine.ActiveScene.FindAllWithTag(SfxTag));
        foreach (var obj in tagged)
        {
            var s = obj.GetComponent<SoundSource>();
            if (s == null) continue;
            _sfxSources.Add(s);
            if (settings == null) continue;
            s.Volume = settings.GetVolume();
            s.Mute = settings.GetMuteSFX();
        }
    }

    void PlayMusicOnDataLoaded(bool newPlayer)
    {
        ConfigureSFXAudio();
        // The saved music volume and mute hold from the first note, before any settings screen raises them.
        if (GameManager.Of(Engine)?.GetSettings() is { } settings)
        {
            UpdateMusicVolume(settings.GetVolume());
            UpdateMuteMusic(settings.GetMuteMusic());
        }
        if (playOnAwake) PlayMusic();
    }

    void ChangeMusicOnSceneLoaded(Scene scene)
    {
        if (scene == Engine.PersistentScene) return;
        var wanted = TuneFor(scene);
        if (_bgmAudioSource.Clip != wanted) RunFade(CrossFadeTo(wanted));
        ConfigureSFXAudio();
    }

    // ---- Fades ----

    void RunFade(IEnumerator body)
    {
        StopRoutine(_fade);
        _fade = SceneObject.ActiveInHierarchy ? StartRoutine(body) : null;
    }

    IEnumerator CrossFadeTo(string? wanted)
    {
        if (_bgmAudioSource.Volume != 0f) yield return FadeTo(_preFadeVolume, 0f, SceneFadeTime);
        _bgmAudioSource.Clip = wanted;
        _bgmAudioSource.Play();
        yield return FadeTo(0f, _preFadeVolume, SceneFadeTime);
    }

    IEnumerator SwitchTo(string? clip)
    {
        _clipToSwitch = clip;
        yield return FadeTo(_preFadeVolume, 0f, SceneFadeTime);
        if (string.IsNullOrEmpty(clip)) yield break;
        if (clip != _bgmAudioSource.Clip)
        {
            Engine.Log.Debug("Switch clip");
            _bgmAudioSource.Clip = clip;
            _bgmAudioSource.Play();
        }
        yield return FadeTo(0f, _preFadeVolume, SceneFadeTime);
    }

    /// <summary>Moves the music volume from one value to another over <paramref name="time"/> seconds of game time.</summary>
    IEnumerator FadeTo(float from, float to, float time)
    {
        float p = 0f;
        _bgmAudioSource.Volume = from;
        while (true)
        {
            yield return null;
            p += time > 0f ? Time.DeltaTime / time : 1f;
            // A small tolerance keeps float sums of 1/60 from costing an extra frame.
            if (p >= 1f - 1e-4f)
            {
                _bgmAudioSource.Volume = to;
                yield break;
            }
            _bgmAudioSource.Volume = from + (to - from) * p;
        }
    }

    /// <summary>What the player record hears once the audio manager is gone.</summary>
    sealed class SilentSounds : IProgressSounds
    {
        public static readonly SilentSounds Instance = new();
        public void PlayGetSacSFX() { }
        public void PlaySpendSack() { }
        public void PlayUnlockSkinSFX() { }
    }
}
