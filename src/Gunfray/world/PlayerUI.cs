using Gunfray.Shell;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.World;

/// <summary>
/// The player's own HUD: health and armor bars with their icon, the held weapon and its ammunition,
/// kills and sacs, the respawn countdown, the kill banner and the exit button.
/// </summary>
public sealed class PlayerUI : Component, IPlayerHud
{
    protected internal override bool PausesWithGame => true;

    public Player? player;
    public UiText enemiesEliminatedText = null!;
    public UiText ammoText = null!;
    public UiText sacText = null!;
    public UiText countdownText = null!;
    public UiImage healthFill = null!;
    public UiImage armorFill = null!;
    public UiImage weaponImage = null!;
    public SceneObject bulletCounterPanel = null!;
    public SceneObject shieldBorder = null!;
    public SceneObject shieldIcon = null!;
    public SceneObject healthIcon = null!;
    public PopUpInGame popUp = null!;

    /// <summary>Optional read-outs inside the bars.</summary>
    public UiText? healthValueText;
    public UiText? armorValueText;
    public ClipAnimation? countdownPulse;

    /// <summary>Shown in the ammunition's place while the knife is held.</summary>
    public SceneObject? meleeLabel;

    bool _subscribed;

    protected internal override void Awake()
    {
        player ??= Engine.ActiveScene?.FindObjectOfType<Player>(includeInactive: true);
        if (player == null)
        {
            Engine.Log.Error("PlayerUI found no player in the scene.");
            return;
        }
        player.onHealthChange += UpdateHealthArmor;
        player.onPickWeapon += UpdateWeapon;
        player.onEnemyEliminated += UpdateEnemiesEliminated;
        player.onEnemyEliminated += ShowKillPopUp;
        player.onSacChange += UpdateSac;
        _subscribed = true;
    }

    // Every clip and reserve a weapon of the table can show, made before the fight rather than in it.
    protected internal override void Start()
    {
        if (WeaponFactory.Of(Engine)?.weapons is { } table) HudFormat.KeepWeaponTexts(table.weapons);
        if (countdownText != null) _countdown ??= new CountdownSequence(countdownText, countdownPulse, countdownPulse?.SceneObject);
    }

    protected internal override void OnDestroy()
    {
        if (!_subscribed || player == null) return;
        player.onHealthChange -= UpdateHealthArmor;
        player.onPickWeapon -= UpdateWeapon;
        player.onEnemyEliminated -= UpdateEnemiesEliminated;
        player.onEnemyEliminated -= ShowKillPopUp;
        player.onSacChange -= UpdateSac;
    }

    public void UpdateHealthArmor()
    {
        if (player == null) return;
        float health = player.GetHealthPercentage(), armor = player.GetArmorPercentage();
        healthFill.FillAmount = health;
        var palette = Accessibility.Of(Engine).Palette;
        healthFill.Color = health <= 0.3f ? palette.HealthLow : palette.Health;
        armorFill.FillAmount = armor;
        bool shielded = armor > 0f;
        shieldBorder.SetActive(shielded);
        shieldIcon.SetActive(shielded);
        healthIcon.SetActive(!shielded);
        if (healthValueText != null) healthValueText.Text = Percent(health);
        if (armorValueText != null) armorValueText.Text = shielded ? Percent(armor) : "";
    }

    // Rounded up, so a live player never reads 0; the small margin keeps 0.3f * 100 from reading 31.
    static string Percent(float fraction) => HudFormat.Int((int)MathF.Ceiling(MathF.Max(0f, fraction * 100f - 0.001f)));

    public void UpdateWeapon(Weapon w)
    {
        weaponImage.PictureId = null;
        var sprites = GameManager.Of(Engine)?.spriteDictionary.weaponSprites;
        int type = (int)w.GetWeaponType();
        if (sprites != null && type >= 0 && type < sprites.Length) weaponImage.PictureId = sprites[type];
        w.SetOnWeaponFireAction(_ammoChanged ??= UpdateAmmoInfo);
        UpdateAmmoInfo(w);
        bool knife = w.GetWeaponType() == WEAPON_TYPE.KNIFE;
        bulletCounterPanel.SetActive(!knife);
        meleeLabel?.SetActive(knife);
    }

    Action<Weapon>? _ammoChanged;

    public void UpdateAmmoInfo(Weapon w)
    {
        // A weapon the player has dropped may still finish a reload; it must not overwrite the held one.
        if (player != null && player.GetWeapon() is { } held && held != w) return;
        ammoText.Text = AmmoText(w.GetCurrentClip(), w.GetAmmo());
    }

    /// <summary>Clip and reserve as the HUD shows them; a burst can take the clip below 0, which reads as empty.</summary>
    public static string AmmoText(int clip, int ammo) => HudFormat.Ammo(Math.Max(0, clip), Math.Max(0, ammo));

    public void UpdateEnemiesEliminated()
    {
        if (player != null) enemiesEliminatedText.Text = HudFormat.Int(player.GetEnemiesEliminated());
    }

    public void ShowKillPopUp()
    {
        if (player != null) popUp.ShowKillPopUp(player.GetEnemiesEliminated());
    }

    public void UpdateSac()
    {
        if (player != null) sacText.Text = HudFormat.Int(player.GetSac());
    }

    /// <summary>Shown while the dead player waits to come back in all-vs-all.</summary>
    public void RespawnCountdown() => (_countdown ??= new CountdownSequence(countdownText, countdownPulse, countdownPulse?.SceneObject)).Start(this);

    CountdownSequence? _countdown;

    bool _leaving;

    /// <summary>True once the exit has begun: the interstitial and the way home follow.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>
    /// The in-match exit: no results, no rewards; an interstitial, then home with a save. A match opened on
    /// its own (no scene loader: no home to go back to) closes the game instead.
    /// </summary>
    public void OnExitButton()
    {
        if (_leaving) return;
        _leaving = true;
        if (AdsManager.Of(Engine) is { } ads) ads.ShowInterstitial(GoHome);
        else GoHome();
    }

    void GoHome() => MatchExit.GoHome(Engine);
}
