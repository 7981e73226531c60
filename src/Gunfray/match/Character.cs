using System.Collections;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Match;

/// <summary>
/// The common base of every fighter: the player and the bots. Owns life and armor (armor absorbs first),
/// dies and credits its killer, holds exactly one weapon (the knife when nothing else), shows the held
/// weapon's model, fires it, counts its kills and carried sacs, and answers the match's start and end.
/// Subclasses extend the virtual operations by running the base first and then adding their own effects.
/// </summary>
public class Character : Component
{
    protected internal override bool PausesWithGame => true;

    /// <summary>The class-wide notifications of every character.</summary>
    public sealed class CharacterEvents
    {
        /// <summary>Raised by the killer for every kill: (killer, victim).</summary>
        public event Action<Character, Character>? onCharacterKilled;
        /// <summary>Raised whenever a character's carried sacs are changed.</summary>
        public event Action<Character>? onSacChange;

        internal void RaiseCharacterKilled(Character a, Character b) => onCharacterKilled?.Invoke(a, b);

        internal void RaiseSacChange(Character a) => onSacChange?.Invoke(a);
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static CharacterEvents EventsOf(GameEngine engine) => engine.Singletons.Of<CharacterEvents>();

    CharacterEvents Here => EventsOf(Engine);

    public const float maxLife = 100f;
    public const float maxArmor = 100f;

    /// <summary>Degrees of the spread fan, in firing order; none straight ahead.</summary>
    static readonly float[] SpreadAngles = [-5f, -2.5f, 2.5f, 5f];

    static readonly Rgba FlashColor = Rgba.Red;

    /// <summary>The animation number that carries the playback speed of the held weapon's moves.</summary>
    public const string AnimSpeedParameter = "AnimSpeed";

    /// <summary>Name of the death icon's clip on <see cref="deathIconAnim"/>.</summary>
    public const string DeathIconClip = "Anim_DeathIcon";

    // ---- Set by the scene builder ----

    /// <summary>One weapon model per weapon type, indexed by the type's value.</summary>
    public WeaponReferences?[] weaponsReferences = new WeaponReferences?[Enum.GetValues<WEAPON_TYPE>().Length];

    public SceneObject? vestMesh;
    public SceneObject? HealthArmorBar;
    public UiImage? healthFill;
    public UiImage? armorFill;
    public ClipAnimation? deathIconAnim;
    public SoundSource? deathSource, grenadeLauncher, gun, pickArmor, pickLife, pickWeapon, rocketLauncher, shotgun, pickSac;

    // ---- Run-time state ----

    protected internal CapsuleCollider? myCollider;
    protected internal List<MeshView> meshes = new();
    protected internal List<Rgba> meshOrigColor = new();
    protected internal Animator? animator;
    protected internal NavAgent? nav;
    protected internal Rigidbody? body;

    /// <summary>The character found by the last aiming ray or knife swing.</summary>
    public Character? inRangeEnemy;

    protected internal float life = maxLife;
    protected internal float armor;
    protected internal Weapon? weap;
    protected internal Transform? projectileSpawn;
    protected internal ParticleEffect? shootParticle;
    protected internal bool gameStarted;
    protected internal RaycastHit hit;
    protected internal float angle;
    protected internal bool alive = true;
    protected internal int enemiesEliminated;
    protected internal int sac;
    protected internal Character? characterThatKilledMe;
    protected internal bool lockRotation;

    /// <summary>Shots, hits, damage and kills of this match, and who hurt the life under way.</summary>
    public readonly FightRecord record = new();

    // The weapon of the hit being dealt through TakeHit, and whether it counts as a hit of its shot.
    WEAPON_TYPE? _hitWeapon;
    bool _hitCounts = true;

    Routine? _flash;

    // ---- Lifecycle ----

    protected internal override void Awake()
    {
        MatchController.EventsOf(Engine).onMatchStarted += OnMatchStarted;
        MatchController.EventsOf(Engine).onMatchEnd += OnMatchEnd;
        GameManager.SettingsEventsOf(Engine).onVolumeChanged += OnVolumeChanged;
        GameManager.SettingsEventsOf(Engine).onMuteSFX += OnMuteSFX;
        UpdateSFXSettings();
    }

    void OnVolumeChanged(float v) => UpdateSFXSettings();

    void OnMuteSFX(bool mute) => UpdateSFXSettings();

    protected internal override void OnDestroy()
    {
        MatchController.EventsOf(Engine).onMatchStarted -= OnMatchStarted;
        MatchController.EventsOf(Engine).onMatchEnd -= OnMatchEnd;
        GameManager.SettingsEventsOf(Engine).onVolumeChanged -= OnVolumeChanged;
        GameManager.SettingsEventsOf(Engine).onMuteSFX -= OnMuteSFX;
    }

    protected internal override void Start()
    {
        myCollider = SceneObject.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        body = GetComponent<Rigidbody>();
        meshes = SceneObject.GetComponentsInChildren<MeshView>(includeInactive: true)
            .Where(m => m.GetComponentInParent<WeaponReferences>() == null && !IsUnder(m, HealthArmorBar) && !IsUnder(m, vestMesh))
            .ToList();
        meshOrigColor = meshes.Select(m => m.Color).ToList();
        LookUpAgentAndAnimator();
        if (weap == null) SetWeapon(MakeKnife());
        // Spares of every kind ready before the fight, so no pickup mid-match makes a weapon.
        for (int i = 0; i < _putDown.Length; i++) _putDown[i] ??= WeaponFactory.Require(Engine).MakeWeapon((WEAPON_TYPE)(i / SparesPerType), this);
        life = maxLife;
        armor = 0f;
        sac = 0;
        UpdateBars();
    }

    /// <summary>The base every-frame step: automatic fire at a live character in the line of fire.</summary>
    protected internal override void Update()
    {
        if (gameStarted && alive) RaycastWeapon();
    }

    void LookUpAgentAndAnimator()
    {
        nav ??= GetComponent<NavAgent>();
        animator ??= SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    static bool IsUnder(Component c, SceneObject? root)
    {
        if (root == null) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    // ---- Sounds ----

    IEnumerable<SoundSource?> Sources => [deathSource, grenadeLauncher, gun, pickArmor, pickLife, pickWeapon, rocketLauncher, shotgun, pickSac];

    public void UpdateSFXSettings()
    {
        var settings = GameManager.Of(Engine)?.GetSettings();
        if (settings == null) return;
        bool muted = settings.GetMuteSFX();
        foreach (var s in Sources)
        {
            if (s == null) continue;
            s.Mute = muted;
            if (!muted) s.Volume = settings.GetVolume();
        }
    }

    // ---- Match start and end ----

    public virtual void OnMatchStarted()
    {
        gameStarted = true;
        record.NewLife(Time.Time);
    }

    public virtual void OnMatchEnd()
    {
        gameStarted = false;
        if (nav != null) nav.Enabled = false;
    }

    // ---- Weapons ----

    /// <summary>A new knife for this character.</summary>
    protected Weapon MakeKnife() => NewWeapon(WEAPON_TYPE.KNIFE);

    /// <summary>A weapon of the type, as new, for this character to take up.</summary>
    protected internal virtual Weapon NewWeapon(WEAPON_TYPE type)
    {
        int first = (int)type * SparesPerType;
        for (int i = first; i < first + SparesPerType; i++)
        {
            var spare = _putDown[i];
            if (spare == null || !spare.CanBeReused) continue;
            _putDown[i] = null;
            spare.ResetForReuse();
            return spare;
        }
        return WeaponFactory.Require(Engine).MakeWeapon(type, this);
    }

    // Weapons put down, two of each type. A character takes up weapons all match long (a knife at every
    // respawn), and nobody else keeps hold of one it put down, so once its timers are over it serves again;
    // the second covers a weapon put down while the first still finishes a reload.
    const int SparesPerType = 2;
    readonly Weapon?[] _putDown = new Weapon?[Enum.GetValues<WEAPON_TYPE>().Length * SparesPerType];

    void KeepPutDown(Weapon old)
    {
        int first = (int)old.GetWeaponType() * SparesPerType, slot = first;
        for (int i = first; i < first + SparesPerType; i++)
        {
            if (_putDown[i] == null)
            {
                slot = i;
                break;
            }
            if (!_putDown[i]!.CanBeReused) slot = i;
        }
        _putDown[slot] = old;
    }

    /// <summary>Gives up the held weapon for a new knife.</summary>
    public virtual void DropWeapon() => SetWeapon(MakeKnife());

    public virtual void SetWeapon(Weapon w)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (w.GetWeaponType() != WEAPON_TYPE.KNIFE) pickWeapon?.Play();
        var old = weap;
        weap = w;
        if (old != null && old != w && old.GetCharacter() == this) KeepPutDown(old);
        UpdateModel();
        LookUpAgentAndAnimator();
        if (nav != null) nav.Speed = w.GetPlayerSpeed();
        if (animator != null) animator.SetFloat(AnimSpeedParameter, WeaponFactory.Require(Engine).GetScriptableWeapon(w.GetWeaponType()).animSpeed);
    }

    /// <summary>Shows the held weapon's model and takes its muzzle point, muzzle effect and aiming line.</summary>
    public virtual void UpdateModel()
    {
        if (weap == null) return;
        for (int i = 0; i < weaponsReferences.Length; i++)
        {
            var entry = weaponsReferences[i];
            if (entry == null) continue;
            if (i != (int)weap.GetWeaponType())
            {
                entry.SceneObject.SetActive(false);
                continue;
            }
            entry.SceneObject.SetActive(true);
            projectileSpawn = entry.projSpawn;
            if (entry.shootParticles != null)
            {
                shootParticle = entry.shootParticles;
            }
            else
            {
                var children = entry.Transform.Children;
                for (int c = 0; c < children.Count; c++)
                {
                    var child = children[c];
                    if (!child.SceneObject.ActiveSelf || child.ChildCount < 2) continue;
                    var fx = child.GetChild(1).SceneObject.GetComponent<ParticleEffect>();
                    if (fx != null) shootParticle = fx;
                }
            }
            if (entry.proj != null) weap.SetProj(entry.proj);
            var line = entry.projSpawn?.SceneObject.GetComponent<LineView>();
            if (line != null)
            {
                // The aiming line reaches exactly the weapon's range straight ahead of the muzzle.
                while (line.Points.Count < 2) line.Points.Add(Vector3.Zero);
                line.Points[1] = new Vector3(0f, 0f, weap.GetRange());
            }
        }
    }

    /// <summary>The muzzle point of the held weapon's model, or the character itself without one.</summary>
    protected Transform Muzzle => projectileSpawn ?? Transform;

    void RaycastWeapon()
    {
        if (weap == null || !weap.CanFire()) return;
        var m = Muzzle;
        if (!Engine.Physics.Raycast(m.Position, m.Forward, out hit, weap.GetRange(), PhysicsWorld.DefaultRaycastLayers)) return;
        var target = CharacterOf(hit.Collider);
        if (target == null || target == this || !target.alive) return;
        inRangeEnemy = target;
        FireWeapon();
    }

    static Character? CharacterOf(Collider? c) =>
        c != null && c.SceneObject.CompareTag("Character") ? c.GetComponentInParent<Character>() : null;

    /// <summary>One shot of the held weapon: sound, bookkeeping, then projectiles or the knife strike.</summary>
    public virtual void FireWeapon()
    {
        if (weap == null) return;
        switch (weap.GetWeaponType())
        {
            case WEAPON_TYPE.BAZOOKA or WEAPON_TYPE.GRENADE_LAUNCHER: grenadeLauncher?.Play(); break;
            case WEAPON_TYPE.SHOTGUN: shotgun?.Play(); break;
            case WEAPON_TYPE.KNIFE: break;
            default: gun?.Play(); break;
        }
        weap.Fire();
        // The muzzle flash is only looks: without a window it is left alone.
        var fx = Engine.Options.Headless ? null : shootParticle;
        fx?.SceneObject.SetActive(false);
        // Fire() may just have spent the weapon and put a knife in the hand: that shot is a knife strike.
        var held = weap;
        switch (held.GetShootType())
        {
            case SHOOT_TYPE.NORMAL:
                ShootProjectile();
                break;
            case SHOOT_TYPE.SPREAD:
                var template = WeaponFactory.Require(Engine).GetProjectileForWeapon(held.GetWeaponType());
                if (template == null) break;
                var m = Muzzle;
                foreach (float a in SpreadAngles)
                    SpawnProjectile(template, m.Position, MathUtil.FromYaw(a) * m.Rotation)?.SetAndLaunch(held);
                break;
            case SHOOT_TYPE.INSTANT when held.GetWeaponType() == WEAPON_TYPE.KNIFE:
                KnifeStrike(held);
                break;
        }
        if (fx != null) StartTimer(Wait.NextFrame, RestartMuzzleEffect, fx);
    }

    void KnifeStrike(Weapon knife)
    {
        var m = Muzzle;
        record.Shot(WEAPON_TYPE.KNIFE);
        if (!Engine.Physics.Raycast(m.Position, m.Forward, out hit, knife.GetRange(), PhysicsWorld.DefaultRaycastLayers)) return;
        var target = CharacterOf(hit.Collider);
        if (target == null || target == this) return;
        inRangeEnemy = target;
        animator?.SetTrigger("KnifeAttack");
        target.TakeHit(knife.GetDamage(), this, WEAPON_TYPE.KNIFE);
    }

    /// <summary>A NORMAL shot: one projectile along the muzzle.</summary>
    public virtual void ShootProjectile()
    {
        if (weap == null) return;
        var template = WeaponFactory.Require(Engine).GetProjectileForWeapon(weap.GetWeaponType());
        if (template == null) return;
        var m = Muzzle;
        SpawnProjectile(template, m.Position, m.Rotation)?.SetAndLaunch(weap);
    }

    /// <summary>A projectile from the template in this character's scene, not yet launched.</summary>
    protected Projectile? SpawnProjectile(Template template, Vector3 position, Quaternion rotation)
    {
        if (weap != null) record.Shot(weap.GetWeaponType());
        return SceneObject.Scene.InstantiatePooled(template, position, rotation).GetComponent<Projectile>();
    }

    static readonly Func<Component, object?, Wait?> RestartMuzzleEffect = static (_, o) =>
    {
        var fx = (ParticleEffect)o!;
        fx.SceneObject.SetActive(true);
        fx.Play();
        return null;
    };

    // ---- Damage, death and respawn ----

    /// <summary>
    /// A hit of <paramref name="weapon"/>: the damage model of <see cref="SubstractLife"/>, with the weapon
    /// named for the records (a projectile outlives the weapon its owner held when it was fired). A hit
    /// that does not count is the second touch of one shot (a blast reaching several).
    /// </summary>
    public void TakeHit(float d, Character from, WEAPON_TYPE weapon, bool countsAsHit = true)
    {
        _hitWeapon = weapon;
        _hitCounts = countsAsHit;
        try
        {
            SubstractLife(d, from);
        }
        finally
        {
            _hitWeapon = null;
            _hitCounts = true;
        }
    }

    void Record(Character from, float before)
    {
        var weapon = _hitWeapon ?? from.weap?.GetWeaponType() ?? WEAPON_TYPE.KNIFE;
        float taken = before - MathF.Max(life, 0f) - armor;
        record.Taken(from, weapon, taken);
        from.record.Dealt(weapon, taken, _hitCounts);
        if (life > 0f) return;
        record.Died(weapon);
        from.record.Killed(weapon);
    }

    /// <summary>The damage model: armor absorbs first, the overflow comes off life; at life 0 the attacker is credited before the death.</summary>
    public virtual void SubstractLife(float d, Character from)
    {
        ArgumentNullException.ThrowIfNull(from);
        // The dead can't be hit (their collider is off); a late hit must not credit a second kill.
        if (!alive) return;
        float before = MathF.Max(life, 0f) + armor;
        if (armor > 0f && armor - d >= 0f)
        {
            armor -= d;
            Record(from, before);
            UpdateBars();
            from.DamagedCharacter(this);
            return;
        }
        if (armor > 0f)
        {
            life -= d - armor;
            armor = 0f;
        }
        else
        {
            life -= d;
        }
        Record(from, before);
        if (life <= 0f)
        {
            characterThatKilledMe = from;
            from.KilledOther(this);
            Die();
        }
        else if (Engine.Options.Headless)
        {
            // Nobody sees the flash of the meshes without a window.
            animator?.SetTrigger("Hit");
        }
        else
        {
            if (_flash != null) StopRoutine(_flash);
            _flash = StartRoutine(DamageFlash());
        }
        UpdateBars();
        from.DamagedCharacter(this);
    }

    /// <summary>Called on the attacker after each hit it deals.</summary>
    public virtual void DamagedCharacter(Character character) { }

    public virtual void KilledOther(Character character)
    {
        enemiesEliminated++;
        Here.RaiseCharacterKilled(this, character);
    }

    /// <summary>How far towards red a hit turns the meshes when the player asked for fewer flashes.</summary>
    public const float ReducedFlashPeak = 0.3f;

    IEnumerator DamageFlash()
    {
        animator?.SetTrigger("Hit");
        float peak = Accessibility.Of(Engine).ReduceFlashes ? ReducedFlashPeak : 1f;
        float progress = 0f;
        while (progress < 1f)
        {
            for (int i = 0; i < meshes.Count; i++) meshes[i].Color = Rgba.Lerp(meshOrigColor[i], FlashColor, progress * peak);
            yield return null;
            progress += 2f * Time.DeltaTime;
        }
        for (int i = 0; i < meshes.Count; i++) meshes[i].Color = Rgba.Lerp(meshOrigColor[i], FlashColor, peak);
        progress = 0f;
        while (progress < 1f)
        {
            for (int i = 0; i < meshes.Count; i++) meshes[i].Color = Rgba.Lerp(meshOrigColor[i], FlashColor, (1f - progress) * peak);
            yield return null;
            progress += 2f * Time.DeltaTime;
        }
        RestoreColors();
        _flash = null;
    }

    void RestoreColors()
    {
        for (int i = 0; i < meshes.Count; i++) meshes[i].Color = meshOrigColor[i];
    }

    public virtual void Die()
    {
        deathSource?.Play();
        if (deathIconAnim != null && deathIconAnim.HasClip(DeathIconClip)) deathIconAnim.Play(DeathIconClip);
        alive = false;
        animator?.SetTrigger("Die");
        if (nav != null) nav.Enabled = false;
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
        if (myCollider != null) myCollider.Enabled = false;
        HealthArmorBar?.SetActive(false);
        if (GameManager.Of(Engine)?.GetGameMode() == GAME_MODE.ROYALE) StartTimer(Wait.Seconds(3f), DeactivateLater);
    }

    static readonly Func<Component, object?, Wait?> DeactivateLater = static (c, _) =>
    {
        c.SceneObject.SetActive(false);
        return null;
    };

    /// <summary>Back in the fight: full life, no armor, a knife; kills, sacs and the last killer are kept.</summary>
    public virtual void Respawn()
    {
        alive = true;
        record.NewLife(Time.Time);
        animator?.SetTrigger("Respawn");
        life = maxLife;
        armor = 0f;
        UpdateBars();
        HealthArmorBar?.SetActive(true);
        if (nav != null) nav.Enabled = true;
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeRotation;
        if (myCollider != null) myCollider.Enabled = true;
        SetWeapon(MakeKnife());
    }

    /// <summary>Health up to 100; false (and no sound) when already exactly full.</summary>
    public virtual bool RestoreHealth(float amount)
    {
        bool restored = false;
        if (life != maxLife)
        {
            life = Math.Clamp(life + amount, 0f, maxLife);
            pickLife?.Play();
            restored = true;
        }
        UpdateBars();
        return restored;
    }

    /// <summary>Armor up to 100; false (and no sound) when already exactly full.</summary>
    public virtual bool RestoreArmor(float amount)
    {
        bool restored = false;
        if (armor != maxArmor)
        {
            armor = Math.Clamp(armor + amount, 0f, maxArmor);
            pickArmor?.Play();
            restored = true;
        }
        UpdateBars();
        return restored;
    }

    /// <summary>The vest shows exactly while there is armor; the bars show life and armor out of 100.</summary>
    protected void UpdateBars()
    {
        vestMesh?.SetActive(armor > 0f);
        if (healthFill != null) healthFill.FillAmount = life / maxLife;
        if (armorFill != null) armorFill.FillAmount = armor / maxArmor;
    }

    // ---- Sacs ----

    public virtual int GetSac() => sac;

    public virtual void AddSac()
    {
        pickSac?.Play();
        sac++;
        Here.RaiseSacChange(this);
    }

    public virtual void RemoveSac()
    {
        if (sac > 0) sac--;
        Here.RaiseSacChange(this);
    }

    /// <summary>How many sacs a death scatters, asked again after each one: half rounded up, at least 1.</summary>
    public int SacsToRemoveOnDead() => sac > 0 ? (int)MathF.Ceiling(sac * 0.5f) : 1;

    // ---- Read-outs ----

    /// <summary>The held weapon; asked before the first frame, the character takes up its knife then.</summary>
    public Weapon GetWeapon()
    {
        if (weap == null) SetWeapon(MakeKnife());
        return weap!;
    }

    public bool IsAlive() => alive;

    public int GetEnemiesEliminated() => enemiesEliminated;

    public Character? GetCharacterThatKilledMe() => characterThatKilledMe;

    public float GetHealthPercentage() => life / maxLife;

    public float GetArmorPercentage() => armor / maxArmor;

    public float GetLife() => life;

    public float GetArmor() => armor;

    public bool IsGameStarted() => gameStarted;
}
