using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// The rules object of a held weapon: its statistics (copied from the table when it is made), the shots
/// left in the clip and in reserve, the delay between shots and the reload. It decides whether its holder
/// may fire and keeps the bookkeeping; the holder does the firing. A replaced weapon is simply abandoned.
/// </summary>
public sealed class Weapon
{
    public readonly WEAPON_TYPE type;
    public readonly float cooldown, range, damage, speed, cadence, ttl, playerSpeed;
    public readonly int clip, bulletsToShoot;
    public readonly SHOOT_TYPE shootType;
    public readonly Character myChar;

    /// <summary>True when the holder is the player under the fire-on-release scheme: a shot is a burst.</summary>
    public readonly bool burst;

    int ammo;
    int currentClip;
    bool reloading;
    bool waitingCadence;
    SceneObject? proj;

    /// <summary>Raised whenever the clip, the reserve or the readiness change (the HUD's ammunition read-out).</summary>
    public event Action<Weapon>? onWeaponChange;

    public Weapon(WEAPON_TYPE t, Character c, ScriptableWeapon sw)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(sw);
        type = t;
        myChar = c;
        cooldown = sw.cooldown;
        range = sw.range;
        damage = sw.damage;
        speed = sw.speed;
        cadence = sw.cadence;
        ttl = sw.ttl;
        playerSpeed = sw.playerSpeed;
        ammo = _startAmmo = sw.ammo;
        clip = sw.clip;
        bulletsToShoot = sw.bulletsToShoot;
        shootType = sw.shootType;
        currentClip = clip;
        burst = c is Player p && p.GetControlType() == CONTROL_TYPE.TWO_FIRE_ON_UP;
    }

    readonly int _startAmmo;

    // Timers still to call back on this weapon: until they have, it is not handed out again.
    int _timers;

    /// <summary>True when nothing still runs on this weapon, so its holder may take it up again as new.</summary>
    internal bool CanBeReused => _timers == 0;

    /// <summary>As it came from the table: a full clip and reserve, ready, with no listeners.</summary>
    internal void ResetForReuse()
    {
        ammo = _startAmmo;
        currentClip = clip;
        reloading = false;
        waitingCadence = false;
        reloadTimer = 0f;
        proj = null;
        onWeaponChange = null;
    }

    void StartTimer(Wait wait, Func<Component, object?, Wait?> resume)
    {
        _timers++;
        myChar.StartTimer(wait, resume, this);
    }

    /// <summary>Adds the listener once: the HUD hears of a weapon again when it is handed the same one again.</summary>
    public void SetOnWeaponFireAction(Action<Weapon> updateAmmoInfo)
    {
        onWeaponChange -= updateAmmoInfo;
        onWeaponChange += updateAmmoInfo;
    }

    public bool CanFire() => !reloading && !waitingCadence && (currentClip > 0 || type == WEAPON_TYPE.KNIFE);

    /// <summary>The bookkeeping of one shot; the holder calls it after <see cref="CanFire"/>.</summary>
    public void Fire()
    {
        if (type != WEAPON_TYPE.KNIFE)
        {
            currentClip -= burst ? bulletsToShoot : 1;
            proj?.SetActive(false);
            if (currentClip <= 0)
            {
                if (!reloading)
                {
                    reloading = true;
                    Reload();
                }
                // No cadence after the emptying shot: the reload alone decides when it fires again.
                onWeaponChange?.Invoke(this);
                return;
            }
        }
        if (!waitingCadence)
        {
            waitingCadence = true;
            StartTimer(Wait.Seconds(cadence), CadenceOver);
        }
        onWeaponChange?.Invoke(this);
    }

    /// <summary>Starts a reload from the reserve, or, with nothing left, gives the weapon up for the knife.</summary>
    public void Reload()
    {
        if (ammo > 0)
        {
            StartReload();
            return;
        }
        onWeaponChange = null;
        myChar.DropWeapon();
    }

    public void SetProj(SceneObject? go) => proj = go;

    // Delays run as timers on the holder, so they end when it is destroyed or deactivated.
    static readonly Func<Component, object?, Wait?> CadenceOver = static (_, o) =>
    {
        var w = (Weapon)o!;
        w._timers--;
        w.waitingCadence = false;
        w.proj?.SetActive(true);
        w.onWeaponChange?.Invoke(w);
        return null;
    };

    // The player's reload shows its progress every frame; a bot's only waits.
    float reloadTimer;

    void StartReload()
    {
        if (myChar is not Player player)
        {
            StartTimer(Wait.Seconds(cooldown), ReloadOver);
            return;
        }
        reloadTimer = 0f;
        // An inactive holder starts nothing (the timer says so in the log), as a routine would.
        if (!myChar.SceneObject.ActiveInHierarchy || ReloadProgress(player)) StartTimer(Wait.NextFrame, ReloadFrame);
    }

    static readonly Func<Component, object?, Wait?> ReloadOver = static (_, o) =>
    {
        var w = (Weapon)o!;
        w._timers--;
        w.Reloaded();
        return null;
    };

    static readonly Func<Component, object?, Wait?> ReloadFrame = static (_, o) =>
    {
        var w = (Weapon)o!;
        var player = (Player)w.myChar;
        w.reloadTimer += player.Time.DeltaTime;
        if (w.ReloadProgress(player)) return Wait.NextFrame;
        w._timers--;
        return null;
    };

    /// <summary>Shows how far the player's reload has come; at the end reloads and answers false.</summary>
    bool ReloadProgress(Player player)
    {
        if (reloadTimer >= cooldown)
        {
            player.ShowReloadProgress(1f);
            Reloaded();
            return false;
        }
        player.ShowReloadProgress(cooldown > 0f ? reloadTimer / cooldown : 1f);
        return true;
    }

    void Reloaded()
    {
        reloading = false;
        // A whole clip comes off the reserve even when it held less, so the reserve can go negative.
        ammo -= clip;
        currentClip = clip;
        proj?.SetActive(true);
        onWeaponChange?.Invoke(this);
    }

    public float GetDamage() => damage;
    public float GetRange() => range;
    public float GetCadence() => cadence;
    public float GetSpeed() => speed;
    public WEAPON_TYPE GetWeaponType() => type;
    public Character GetCharacter() => myChar;
    public bool IsReloading() => reloading;
    public bool IsWaitingForCadence() => waitingCadence;
    public int GetAmmo() => ammo;
    public int GetCurrentClip() => currentClip;
    public SHOOT_TYPE GetShootType() => shootType;
    public int GetBulletsToShoot() => bulletsToShoot;
    public float GetTtl() => ttl;
    public float GetPlayerSpeed() => playerSpeed;
}
