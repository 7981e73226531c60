using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>One row of the kill feed: killer, the killer's weapon, victim; fades in, holds, fades out.</summary>
public sealed class KillFeedUnit : Component
{
    protected internal override bool PausesWithGame => true;

    public UiText killerName = null!;
    public UiText killedName = null!;
    public UiImage weaponUsed = null!;
    public UiImage gradient = null!;
    public UiGroup cg = null!;

    protected internal override void Awake() => cg ??= SceneObject.GetComponent<UiGroup>()!;

    public void ShowKill(Character killer, Character killed, Rgba c) =>
        ShowKill(killer.Name, killed.Name, WeaponPicture(killer), c);

    /// <summary>The picture of the weapon the character holds right now.</summary>
    public static string? WeaponPicture(Character c)
    {
        var sprites = GameManager.Of(c.Engine)?.spriteDictionary.weaponSprites;
        var weapon = c.GetWeapon();
        if (sprites == null || weapon == null) return null;
        int i = (int)weapon.GetWeaponType();
        return i >= 0 && i < sprites.Length ? sprites[i] : null;
    }

    public void ShowKill(string killer, string killed, string? weaponPicture, Rgba c)
    {
        StopAllRoutines();
        cg.Alpha = 0f;
        killerName.Text = killer;
        killedName.Text = killed;
        weaponUsed.PictureId = weaponPicture;
        gradient.Color = c;
        _fade = 0f;
        _fadingOut = false;
        RunTimer(Fade);
    }

    float _fade;
    bool _fadingOut;

    static readonly Func<Component, object?, Wait?> Fade = static (c, _) => ((KillFeedUnit)c).FadeFrame();

    /// <summary>Fades in, holds a second and a half, fades out: one frame of it, or the hold.</summary>
    Wait? FadeFrame()
    {
        if (!_fadingOut)
        {
            if (_fade < 1f)
            {
                _fade += 4f * Time.DeltaTime;
                cg.Alpha = _fade;
                return Wait.NextFrame;
            }
            _fadingOut = true;
            _fade = 1f;
            return Wait.Seconds(1.5f);
        }
        if (_fade > 0f)
        {
            _fade -= 4f * Time.DeltaTime;
            cg.Alpha = _fade;
            return Wait.NextFrame;
        }
        return null;
    }
}
