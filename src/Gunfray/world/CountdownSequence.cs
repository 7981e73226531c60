using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The 3-2-1 shown at the start of a match and before a respawn, ending on the start word. One is kept per
/// text and started again each time, so a respawn's countdown makes nothing.
/// </summary>
public sealed class CountdownSequence
{
    public const float Seconds = 3f;

    /// <summary>How long the start word stays up.</summary>
    public const float StartWordSeconds = 0.5f;

    readonly UiText _text;
    readonly ClipAnimation? _pulse;
    readonly SceneObject _shown;
    float _left;
    int _lastWhole;
    double _hideAt;
    long _steppedAt;

    /// <summary>Runs on the text; shows <paramref name="shown"/> (the text's own object when not given) while it counts.</summary>
    public CountdownSequence(UiText text, ClipAnimation? pulse = null, SceneObject? shown = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _pulse = pulse;
        _shown = shown ?? text.SceneObject;
    }

    /// <summary>The text for x seconds left: the whole seconds while any remain, then the start word.</summary>
    public static string TextFor(float x, Localization texts) =>
        x > 0f ? HudFormat.Int((int)MathF.Ceiling(x)) : texts.GetString("Match.Start");

    /// <summary>
    /// Counts from the start, in game time, one step per frame on <paramref name="owner"/>'s timers, and hides
    /// the shown object half a second after "go". Started again while it runs, it starts over.
    /// </summary>
    public void Start(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _left = Seconds;
        _lastWhole = -1;
        _hideAt = double.NaN;
        _steppedAt = -1;
        _shown.SetActive(true);
        owner.RunTimer(Step, this);
    }

    static readonly Func<Component, object?, Wait?> Step = static (c, s) => ((CountdownSequence)s!).Next(c.Time);

    Wait? Next(GameTime time)
    {
        // A timer left from an earlier start steps the same countdown: the second one in a frame bows out.
        if (_steppedAt == time.FrameCount) return null;
        _steppedAt = time.FrameCount;
        if (double.IsNaN(_hideAt))
        {
            _left -= time.DeltaTime;
            if (_left > 0f)
            {
                int whole = (int)MathF.Ceiling(_left);
                _text.Text = TextFor(_left, GameManager.LocalizationOf(_text.Engine));
                if (whole != _lastWhole)
                {
                    _lastWhole = whole;
                    _pulse?.Play(HudAnimations.Pulse);
                }
                return Wait.NextFrame;
            }
            _text.Text = TextFor(0f, GameManager.LocalizationOf(_text.Engine));
            _pulse?.Play(HudAnimations.Pulse);
            _hideAt = time.Time + StartWordSeconds;
            return Wait.NextFrame;
        }
        // The same small tolerance as a wait of game seconds.
        if (time.Time < _hideAt - 1e-6) return Wait.NextFrame;
        _shown.SetActive(false);
        return null;
    }
}
