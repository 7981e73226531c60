using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The banner that cheers each kill of the player: an icon and a phrase that fade in, hold about a
/// second and fade out. The first kill of a match gets a kill phrase, every later one a hot-streak phrase.
/// </summary>
public sealed class PopUpInGame : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    protected internal override bool PausesWithGame => true;

    public UiGroup cg = null!;
    public UiText text = null!;
    public UiImage icon = null!;
    public string killIcon = "icon/skull";

    /// <summary>The phrase key for the player's kill count in this match (null for none).</summary>
    public static string? PhraseKey(int kills, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (kills <= 0) return null;
        return kills > 1 ? HotStreakKeys[random.Range(0, 2)] : KillPhraseKeys[random.Range(0, 3)];
    }

    static readonly string[] HotStreakKeys = ["Label.HotStreak0", "Label.HotStreak1"];
    static readonly string[] KillPhraseKeys = ["Label.KillPhrase0", "Label.KillPhrase1", "Label.KillPhrase2"];

    public void ShowKillPopUp(int kills)
    {
        var key = PhraseKey(kills, Engine.CosmeticRandom);
        if (key == null) return;
        StopAllRoutines();
        SceneObject.SetActive(true);
        cg.Alpha = 0f;
        icon.PictureId = killIcon;
        text.Text = Localization.GetString(key);
        _in = 0f;
        _out = 0f;
        RunTimer(FadeIn);
        StartTimer(Wait.Seconds(1f), Disappear);
    }

    float _in, _out;

    static readonly Func<Component, object?, Wait?> FadeIn = static (c, _) =>
    {
        var pop = (PopUpInGame)c;
        if (pop._in >= 1f)
        {
            pop.cg.Alpha = 1f;
            return null;
        }
        pop._in += 5f * pop.Time.DeltaTime;
        pop.cg.Alpha = pop._in;
        return Wait.NextFrame;
    };

    static readonly Func<Component, object?, Wait?> Disappear = static (c, _) =>
    {
        var pop = (PopUpInGame)c;
        if (pop._out >= 1f)
        {
            pop.cg.Alpha = 0f;
            pop.SceneObject.SetActive(false);
            return null;
        }
        pop._out += 5f * pop.Time.DeltaTime;
        pop.cg.Alpha = 1f - pop._out;
        return Wait.NextFrame;
    };
}
