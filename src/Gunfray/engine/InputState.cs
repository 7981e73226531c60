namespace Gunfray.Engine;

/// <summary>Keys and pointer as the host fed them for this frame. (Being filled in.)</summary>
public sealed class InputState
{
    internal void BeginFrame() { }

    internal void EndFrame() { }
}
