using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>
/// The banner that cheers each kill of the player: an icon and a phrase that fade in, hold about a
/// second and fade out. The first kill of a match gets a kill phrase, every later one a hot-streak phrase.
/// </summary>
public sealed class PopUpInGame : Component
{
    public UiGroup cg = null!;
    public UiText text = null!;
    public UiImage icon = null!;
    public string killIcon = "icon/skull";

    /// <summary>The phrase key for the player's kill count in this match (null for none).</summary>
    public static string? PhraseKey(int kills, RandomSource random)
    {
        if (kills <= 0) return null;
        return kills > 1
            ? "Label.HotStreak" + random.Range(0, 2).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Label.KillPhrase" + random.Range(0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowKillPopUp(int kills)
    {
        var key = PhraseKey(kills, Engine.CosmeticRandom);
        if (key == null) return;
        StopAllRoutines();
        SceneObject.SetActive(true);
        cg.Alpha = 0f;
        icon.PictureId = killIcon;
        text.Text = Localization.GetString(key);
        StartRoutine(FadeIn());
        StartRoutine(Disappear());
    }

    IEnumerator FadeIn()
    {
        float p = 0f;
        while (true)
        {
            if (p >= 1f)
            {
                cg.Alpha = 1f;
                yield break;
            }
            p += 5f * Time.DeltaTime;
            cg.Alpha = p;
            yield return null;
        }
    }

    IEnumerator Disappear()
    {
        yield return Wait.Seconds(1f);
        float p = 0f;
        while (true)
        {
            if (p >= 1f)
            {
                cg.Alpha = 0f;
                SceneObject.SetActive(false);
                yield break;
            }
            p += 5f * Time.DeltaTime;
            cg.Alpha = 1f - p;
            yield return null;
        }
    }
}
