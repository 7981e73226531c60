namespace Gunfray.Engine;

/// <summary>Where sound sources play. (Being filled in.)</summary>
public interface IAudioOutput
{
}
