namespace Gunfray.Engine;

/// <summary>Where sound sources play: silent headless, the sound card on the desktop.</summary>
public interface IAudioOutput
{
    /// <summary>Seconds a clip lasts; 0 for an unknown clip.</summary>
    float ClipLength(string clipId);

    void Play(SoundSource source);

    void Stop(SoundSource source);

    /// <summary>Volume, mute or pitch of a playing source changed.</summary>
    void Refresh(SoundSource source);

    /// <summary>Holds the sounds playing now where they are, or lets them go on; sounds started meanwhile play.</summary>
    void SetEffectsPaused(bool paused) { }
}
