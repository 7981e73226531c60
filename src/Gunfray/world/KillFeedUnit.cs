using System.Collections;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>One row of the kill feed: killer, the killer's weapon, victim; fades in, holds, fades out.</summary>
public sealed class KillFeedUnit : Component
{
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
        var sprites = GameManager.instance?.spriteDictionary.weaponSprites;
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
        StartRoutine(Fade());
    }

    IEnumerator Fade()
    {
        float p = 0f;
        while (p < 1f)
        {
            p += 4f * Time.DeltaTime;
            cg.Alpha = p;
            yield return null;
        }
        yield return Wait.Seconds(1.5f);
        p = 1f;
        while (p > 0f)
        {
            p -= 4f * Time.DeltaTime;
            cg.Alpha = p;
            yield return null;
        }
    }
}
