/*
 * Pairs each SoundSource with a Raylib sound alias or a music stream and keeps the pair until the
 * source stops, ends or is destroyed. TryOpen opens the device and loads every clip id before
 * handing out an instance. Play then routes a source to an alias or a tune, Refresh pushes changed
 * volume and pitch, and Update must run each frame to feed the streams, restart loops and release
 * what has ended. Dispose frees the native objects and closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Desktop.Sound;

/// <summary>
/// The engine's sound output on Raylib: every clip synthesised into a sound at start-up, one alias per
/// playing source so the same clip can sound from many sources at once. Loops are restarted as they end.
/// The tunes ("music.*") are streams instead, which loop inside the stream without a gap; a tune plays
/// from one source at a time.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<string, Raylib_cs.Sound> _clips = new();
    /// <summary>
    /// The clip name is kept as the source gave it, not resolved, so Play can tell a replay from a
    /// change of clip. Each alias here must be unloaded when its entry goes.
    /// </summary>
    readonly Dictionary<SoundSource, (string Clip, Raylib_cs.Sound Alias)> _playing = new();
    /// <summary>
    /// Scratch list for Update: sources are collected here and removed afterwards, so neither
    /// dictionary changes while it is enumerated.
    /// </summary>
    readonly List<SoundSource> _gone = new();
    /// <summary>
    /// Sources whose alias SetEffectsPaused paused; Update leaves them alone until they are
    /// resumed.
    /// </summary>
    readonly HashSet<SoundSource> _held = new();
    readonly HashSet<string> _reported = new();
    readonly Dictionary<string, (IntPtr Data, Music Music)> _tunes = new();
    /// <summary>
    /// A tune has a single stream, so PlayTune keeps at most one source per tune id here.
    /// </summary>
    readonly Dictionary<SoundSource, string> _tunePlaying = new();
    readonly EngineLog _log;

    RaylibAudioOutput(EngineLog log) => _log = log;

    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(EngineLog log)
    {
        // Standard error is switched back as soon as the device has been tried, before the result
        // is checked.
        using (new QuietStandardError())
        {
            var level = TraceLogLevel.Warning;
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(level);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device could be opened; the game runs silent.");
            return null;
        }
        var output = new RaylibAudioOutput(log);
        foreach (var id in ClipIds.Lengths.Keys) output.Load(id);
        return output;
    }

    void Load(string id)
    {
        // A tune that cannot be streamed falls through and is loaded as an ordinary clip, so Play
        // finds it in _clips.
        if (id.StartsWith("music.", StringComparison.Ordinal) && LoadTune(id)) return;
        var pcm = SoundSynth.RenderPcm16(id);
        // The array is pinned only for the load: Raylib copies the samples into its own buffer, so
        // the handle can be freed straight after.
        var handle = GCHandle.Alloc(pcm, GCHandleType.Pinned);
        try
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            _clips[id] = Raylib.LoadSoundFromWave(wave);
        }
        finally { handle.Free(); }
    }

    bool LoadTune(string id)
    {
        var wav = SoundSynth.Wav(id);
        // The stream reads the file as it plays, so its bytes live outside the collector until unloaded.
        var data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        // A u8 literal is followed by a zero byte, which the native side needs to find the end of
        // the string.
        var type = ".wav"u8;
        Music music;
        fixed (byte* t = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)data);
            _log.Error($"Tune '{id}' could not be streamed; it plays as a looped sound.");
            return false;
        }
        _tunes[id] = (data, music);
        return true;
    }

    public float ClipLength(string clipId) => ClipIds.Resolve(clipId) is { } id ? ClipIds.Lengths[id] : 0f;

    public void Play(SoundSource source)
    {
        if (source.Clip == null) return;
        // A streamed tune is absent from _clips, so it also enters this branch and is sorted out
        // inside.
        if (ClipIds.Resolve(source.Clip) is not { } id || !_clips.TryGetValue(id, out var sound))
        {
            // Once per clip: a missing clip on a gun would otherwise fill the log at every shot.
            if (ClipIds.Resolve(source.Clip) is { } tune && _tunes.ContainsKey(tune))
            {
                PlayTune(source, tune);
                return;
            }
            if (_reported.Add(source.Clip)) _log.Error($"Sound clip '{source.Clip}' does not exist; it plays as silence.");
            return;
        }
        _held.Remove(source);
        // Replaying the same clip stops its alias and reuses it, so a source never overlaps
        // itself; a different clip drops the alias and a new one is made below.
        if (_playing.TryGetValue(source, out var current))
        {
            Raylib.StopSound(current.Alias);
            if (current.Clip != source.Clip)
            {
                Raylib.UnloadSoundAlias(current.Alias);
                _playing.Remove(source);
            }
        }
        if (!_playing.TryGetValue(source, out current))
        {
            current = (source.Clip, Raylib.LoadSoundAlias(sound));
            _playing[source] = current;
        }
        Apply(source, current.Alias);
        Raylib.PlaySound(current.Alias);
    }

    void PlayTune(SoundSource source, string id)
    {
        // Takes the tune over from another source by dropping only its entry, as the shared stream
        // is restarted below. The break ends the enumeration right after the removal.
        foreach (var (other, playing) in _tunePlaying)
            if (playing == id && other != source)
            {
                _tunePlaying.Remove(other);
                break;
            }
        if (_tunePlaying.TryGetValue(source, out var current) && current != id) StopTune(source);
        // Music is a struct, so the changed Looping flag must be written back for Update to stream
        // with it.
        var (data, music) = _tunes[id];
        music.Looping = source.Loop;
        _tunes[id] = (data, music);
        // Stopping rewinds the stream, so the tune starts from its beginning even when it was
        // already playing.
        Raylib.StopMusicStream(music);
        ApplyTune(source, music);
        Raylib.PlayMusicStream(music);
        _tunePlaying[source] = id;
    }

    void StopTune(SoundSource source)
    {
        if (!_tunePlaying.Remove(source, out var id)) return;
        Raylib.StopMusicStream(_tunes[id].Music);
    }

    static void ApplyTune(SoundSource source, Music music)
    {
        // Muting only zeroes the volume, so the tune keeps its place. Pitch is held to 0.1 to 4: 0
        // becomes 0.1 and 6 becomes 4.
        Raylib.SetMusicVolume(music, source.Mute ? 0f : source.Volume);
        Raylib.SetMusicPitch(music, Math.Clamp(source.Pitch, 0.1f, 4f));
    }

    public void Stop(SoundSource source)
    {
        StopTune(source);
        _held.Remove(source);
        if (!_playing.TryGetValue(source, out var current)) return;
        Raylib.StopSound(current.Alias);
        Raylib.UnloadSoundAlias(current.Alias);
        _playing.Remove(source);
    }

    public void Refresh(SoundSource source)
    {
        if (_tunePlaying.TryGetValue(source, out var tune)) ApplyTune(source, _tunes[tune].Music);
        if (_playing.TryGetValue(source, out var current)) Apply(source, current.Alias);
    }

    static void Apply(SoundSource source, Raylib_cs.Sound alias)
    {
        Raylib.SetSoundVolume(alias, source.Mute ? 0f : source.Volume);
        Raylib.SetSoundPitch(alias, Math.Clamp(source.Pitch, 0.1f, 4f));
    }

    /// <summary>
    /// Only aliases are paused; tunes play on.
    /// </summary>
    public void SetEffectsPaused(bool paused)
    {
        if (paused)
        {
            // Only sounds playing now are held, so resuming does not start one that had already
            // ended.
            foreach (var (source, (_, alias)) in _playing)
                if (Raylib.IsSoundPlaying(alias) && _held.Add(source)) Raylib.PauseSound(alias);
            return;
        }
        foreach (var source in _held)
            if (_playing.TryGetValue(source, out var current)) Raylib.ResumeSound(current.Alias);
        _held.Clear();
    }

    /// <summary>Once a drawn frame: restarts finished loops and lets go of finished one-shots; held sounds wait.</summary>
    public void Update()
    {
        _gone.Clear();
        foreach (var (source, id) in _tunePlaying)
        {
            var music = _tunes[id].Music;
            if (source.IsDestroyed) _gone.Add(source);
            else
            {
                // The stream's buffers are refilled here, so a tune breaks up if frames stop
                // coming. One that does not loop stops playing at its end and is released.
                Raylib.UpdateMusicStream(music);
                if (!Raylib.IsMusicStreamPlaying(music)) _gone.Add(source);
            }
        }
        foreach (var s in _gone) StopTune(s);
        _gone.Clear();
        foreach (var (source, (_, alias)) in _playing)
        {
            bool sounding = Raylib.IsSoundPlaying(alias);
            // Destruction is checked first, so a held sound is released too. The held check must
            // precede the other two: a paused alias reports as not playing, and would be restarted
            // or released.
            if (source.IsDestroyed) _gone.Add(source);
            else if (_held.Contains(source)) continue;
            else if (!sounding && source.Loop) Raylib.PlaySound(alias);
            else if (!sounding) _gone.Add(source);
        }
        foreach (var s in _gone)
        {
            _held.Remove(s);
            Raylib.StopSound(_playing[s].Alias);
            Raylib.UnloadSoundAlias(_playing[s].Alias);
            _playing.Remove(s);
        }
    }

    public void Dispose()
    {
        _tunePlaying.Clear();
        foreach (var (data, music) in _tunes.Values)
        {
            // The stream reads from this memory, so it is unloaded before the memory is freed.
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free((void*)data);
        }
        _tunes.Clear();
        // Aliases share their clip's sample data, so they go before the clips, and the device
        // closes last.
        foreach (var (_, alias) in _playing.Values) Raylib.UnloadSoundAlias(alias);
        _playing.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
