using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>The 3-2-1 shown at the start of a match and before a respawn, ending on the start word.</summary>
public static class CountdownSequence
{
    public const float Seconds = 3f;

    /// <summary>The text for x seconds left: the whole seconds while any remain, then the start word.</summary>
    public static string TextFor(float x) =>
        x > 0f ? HudFormat.Int((int)MathF.Ceiling(x)) : Localization.GetString("Match.Start");

    /// <summary>
    /// Runs on the text, in game time, one step per frame; shows <paramref name="shown"/> (the text's own
    /// object when not given) and hides it half a second after "go".
    /// </summary>
    public static IEnumerator Run(UiText text, GameTime time, ClipAnimation? pulse = null, SceneObject? shown = null)
    {
        float x = Seconds;
        shown ??= text.SceneObject;
        shown.SetActive(true);
        int lastWhole = -1;
        while (true)
        {
            x -= time.DeltaTime;
            if (x <= 0f) break;
            int whole = (int)MathF.Ceiling(x);
            text.Text = TextFor(x);
            if (whole != lastWhole)
            {
                lastWhole = whole;
                pulse?.Play(HudAnimations.Pulse);
            }
            yield return null;
        }
        text.Text = TextFor(0f);
        pulse?.Play(HudAnimations.Pulse);
        yield return Wait.Seconds(0.5f);
        shown.SetActive(false);
    }
}
