namespace Gunfray.Core;

/// <summary>Small helpers shared across the game.</summary>
public static class Utils
{
    /// <summary>
    /// Maps <paramref name="val"/> from one interval onto another, clamped to the destination's ends. The
    /// upper test comes first, so an empty source interval never divides by zero.
    /// </summary>
    public static float MapInterval(float val, float srcMin, float srcMax, float dstMin, float dstMax)
    {
        if (val >= srcMax) return dstMax;
        if (!(val > srcMin)) return dstMin;
        return (val - srcMin) / (srcMax - srcMin) * (dstMax - dstMin) + dstMin;
    }
}
