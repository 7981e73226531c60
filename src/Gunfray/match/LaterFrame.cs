using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// A wait that ends in a later frame whatever phase of the frame the routine started in: a routine begun
/// in an every-frame call would otherwise resume in the same frame's routine phase.
/// </summary>
public static class LaterFrame
{
    // A routine never resumes in the frame it began waiting in, so the next frame's wait is exactly this.
    public static Wait After(GameTime time) => Wait.NextFrame;
}
