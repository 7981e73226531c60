using System.Runtime.InteropServices;
using Gunfray.Engine;
using Gunfray.Frame;
using Raylib_cs;

namespace Gunfray.Desktop.Sound;

/// <summary>
/// The engine's sound output on Raylib: every clip synthesised into a sound at start-up, one alias per
/// playing source so the same clip can sound from many sources at once. Loops are restarted as they end.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<string, Raylib_cs.Sound> _clips = new();
    readonly Dictionary<SoundSource, (string Clip, Raylib_cs.Sound Alias)> _playing = new();
    readonly List<SoundSource> _gone = new();
    readonly HashSet<string> _reported = new();
    readonly EngineLog _log;

    RaylibAudioOutput(EngineLog log) => _log = log;

    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(EngineLog log)
    {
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
        var pcm = SoundSynth.RenderPcm16(id);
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

    public float ClipLength(string clipId) => ClipIds.Resolve(clipId) is { } id ? ClipIds.Lengths[id] : 0f;

    public void Play(SoundSource source)
    {
        if (source.Clip == null) return;
        if (ClipIds.Resolve(source.Clip) is not { } id || !_clips.TryGetValue(id, out var sound))
        {
            // Once per clip: a missing clip on a gun would otherwise fill the log at every shot.
            if (_reported.Add(source.Clip)) _log.Error($"Sound clip '{source.Clip}' does not exist; it plays as silence.");
            return;
        }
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

    public void Stop(SoundSource source)
    {
        if (!_playing.TryGetValue(source, out var current)) return;
        Raylib.StopSound(current.Alias);
        Raylib.UnloadSoundAlias(current.Alias);
        _playing.Remove(source);
    }

    public void Refresh(SoundSource source)
    {
        if (_playing.TryGetValue(source, out var current)) Apply(source, current.Alias);
    }

    static void Apply(SoundSource source, Raylib_cs.Sound alias)
    {
        Raylib.SetSoundVolume(alias, source.Mute ? 0f : source.Volume);
        Raylib.SetSoundPitch(alias, Math.Clamp(source.Pitch, 0.1f, 4f));
    }

    /// <summary>Once a drawn frame: restarts finished loops and lets go of finished one-shots.</summary>
    public void Update()
    {
        _gone.Clear();
        foreach (var (source, (_, alias)) in _playing)
        {
            bool sounding = Raylib.IsSoundPlaying(alias);
            if (source.IsDestroyed) _gone.Add(source);
            else if (!sounding && source.Loop) Raylib.PlaySound(alias);
            else if (!sounding) _gone.Add(source);
        }
        foreach (var s in _gone)
        {
            Raylib.StopSound(_playing[s].Alias);
            Raylib.UnloadSoundAlias(_playing[s].Alias);
            _playing.Remove(s);
        }
    }

    public void Dispose()
    {
        foreach (var (_, alias) in _playing.Values) Raylib.UnloadSoundAlias(alias);
        _playing.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
