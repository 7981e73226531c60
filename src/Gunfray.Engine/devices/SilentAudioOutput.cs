namespace Gunfray.Engine;

/// <summary>The headless output: nothing is heard, but clips keep their lengths so playing states are true to life.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    readonly Dictionary<string, float> _lengths = new();

    /// <summary>Tells the silent output how long a clip is (clips it was not told of last one second).</summary>
    public void SetClipLength(string clipId, float seconds) => _lengths[clipId] = seconds;

    public float ClipLength(string clipId) => _lengths.TryGetValue(clipId, out var s) ? s : 1f;

    public void Play(SoundSource source) { }

    public void Stop(SoundSource source) { }

    public void Refresh(SoundSource source) { }
}
