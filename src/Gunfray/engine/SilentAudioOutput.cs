namespace Gunfray.Engine;

/// <summary>The headless output: every sound is silent.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
}
