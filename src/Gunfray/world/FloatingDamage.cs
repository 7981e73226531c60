using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>
/// The damage the player just dealt a bot, hanging over it. Hits that follow quickly add up: during the
/// growth the number slips back halfway, after it the number grows a little and holds half a second more.
/// </summary>
public sealed class FloatingDamage : Component
{
    protected internal override bool PausesWithGame => true;

    public UiText text = null!;
    public Rgba healthColor = new(1f, 0.25f, 0.2f);
    public Rgba armorColor = new(0.3f, 0.75f, 1f);
    public float sum;
    public Vector2 origPos = new(0f, 3f);
    public Vector2 finalPos = new(0f, 3.5f);
    public Vector3 origScale = new(0.75f, 0.75f, 0.75f);
    public Vector3 finalScale = new(1.25f, 1.25f, 1.25f);
    public float lerp;
    public FLOATING_STATUS status = FLOATING_STATUS.HIDDEN;
    UiRect? myRect;

    // Sums of 1/60 land a hair under 1; without the tolerance a half-second phase would cost an extra frame.
    const float Full = 1f - 1e-4f;

    UiRect MyRect => myRect ??= text.SceneObject.GetComponent<UiRect>()!;

    public void ShowFloatingDamage(float amount, bool hadArmor)
    {
        text.Color = hadArmor ? armorColor : healthColor;
        switch (status)
        {
            case FLOATING_STATUS.HIDDEN:
                sum = amount;
                lerp = 0f;
                text.Text = HudFormat.Damage(sum);
                _phase = 0;
                RunTimer(Showing);
                break;
            case FLOATING_STATUS.SCALING:
                sum += amount;
                text.Text = HudFormat.Damage(sum);
                lerp *= 0.5f;
                break;
            case FLOATING_STATUS.SCALED:
                sum += amount;
                text.Text = HudFormat.Damage(sum);
                lerp = 0f;
                MyRect.Transform.LocalScale += new Vector3(0.1f, 0.1f, 0.1f);
                break;
        }
    }

    // 0 about to show, 1 growing, 2 holding.
    int _phase;

    static readonly Func<Component, object?, Wait?> Showing = static (c, _) => ((FloatingDamage)c).ShowingFrame();

    /// <summary>One frame of the number's growth and hold; null once it is hidden again.</summary>
    Wait? ShowingFrame()
    {
        var rect = MyRect;
        if (_phase == 0)
        {
            text.Enabled = true;
            status = FLOATING_STATUS.SCALING;
            _phase = 1;
        }
        if (_phase == 1)
        {
            if (lerp < Full)
            {
                lerp += 2f * Time.DeltaTime;
                float t = MathF.Min(lerp, 1f);
                rect.AnchoredPosition = Vector2.Lerp(origPos, finalPos, t);
                rect.Transform.LocalScale = Vector3.Lerp(origScale, finalScale, t);
                return Wait.NextFrame;
            }
            status = FLOATING_STATUS.SCALED;
            lerp += 2f * Time.DeltaTime;
            _phase = 2;
            return Wait.NextFrame;
        }
        if (lerp < Full)
        {
            lerp += 2f * Time.DeltaTime;
            return Wait.NextFrame;
        }
        text.Enabled = false;
        rect.AnchoredPosition = origPos;
        status = FLOATING_STATUS.HIDDEN;
        return null;
    }

    /// <summary>A bot dies or deactivates mid-showing: start the next showing from scratch.</summary>
    protected internal override void OnDisable()
    {
        if (status == FLOATING_STATUS.HIDDEN) return;
        status = FLOATING_STATUS.HIDDEN;
        if (text != null) text.Enabled = false;
    }

    // Upright for the camera; without a window nothing looks at it.
    protected internal override void LateUpdate()
    {
        if (!Engine.Options.Headless) Transform.Rotation = Quaternion.Identity;
    }
}
