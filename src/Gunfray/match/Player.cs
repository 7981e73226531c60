using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.State;

namespace Gunfray.Match;

/// <summary>
/// The human's character, steered by two on-screen sticks under one of four control schemes, moved by its
/// navigation agent. It tells the HUD and the match flow what happens to it, pulls the camera back on every
/// kill and buzzes on hits, kills and pickups.
/// </summary>
public sealed class Player : Character
{
    /// <summary>The class-wide notifications of the player.</summary>
    public sealed class PlayerEvents
    {
        /// <summary>The player moved (its position).</summary>
        public event Action<Vector3>? onMove;

        internal void RaiseMove(Vector3 a) => onMove?.Invoke(a);
    }

    /// <summary>The class-wide notifications as one engine raises them.</summary>
    public static new PlayerEvents EventsOf(GameEngine engine) => engine.Singletons.Of<PlayerEvents>();

    PlayerEvents Here => EventsOf(Engine);

    /// <summary>Framing distance added per kill, in four steps.</summary>
    public const float PullBackStep = 0.25f;

    public VirtualJoystick? vjm;
    public VirtualJoystick? vjs;
    public FollowCamera? cvc;

    /// <summary>The reload ring under the player; it lies flat whatever the heading.</summary>
    public UiImage? reloadCircle;

    public float turnSpeed = 8f;

    CONTROL_TYPE controlType;
    Rigidbody? rb;
    LineView? currentLineRenderer;
    bool _subscribedSticks;

    public event Action<Weapon>? onPickWeapon;
    public event Action? onHealthChange;

    /// <summary>A hit landed on the player, from this character (the HUD shows where it came from).</summary>
    public event Action<Character>? onHitBy;
    public event Action? onPlayerDead;
    public event Action? onEnemyEliminated;
    /// <summary>The player's carried sacs changed (the class-wide one of <see cref="Character"/> is raised too).</summary>
    public event Action? onSacChange;

    protected internal override void Awake()
    {
        base.Awake();
        if (GameManager.Of(Engine) != null) GetComponent<Skinner>()?.ApplyPlayerSkin(false);
        controlType = GameManager.Of(Engine)?.GetSettings().GetControlType() ?? CONTROL_TYPE.ONE_HANDED;
        var area = vjm?.GetComponent<UiRect>();
        if (area != null) area.AnchorMax = controlType == CONTROL_TYPE.ONE_HANDED ? new Vector2(1f, 1f) : new Vector2(0.5f, 1f);
        // One-handed play has no aim stick; its area would otherwise cover half of the movement stick's.
        if (controlType == CONTROL_TYPE.ONE_HANDED) vjs?.SceneObject.SetActive(false);
        if (controlType == CONTROL_TYPE.TWO_FIRE_ON_UP && vjs != null)
        {
            vjs.onMouseUpAction += FireOnRelease;
            vjs.onMouseDownAction += ActivateLineRenderer;
            _subscribedSticks = true;
        }
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedSticks && vjs != null)
        {
            vjs.onMouseUpAction -= FireOnRelease;
            vjs.onMouseDownAction -= ActivateLineRenderer;
        }
    }

    protected internal override void Start()
    {
        base.Start();
        EarlyEventCall();
        rb = GetComponent<Rigidbody>();
        // The move and aim steps set the heading themselves.
        if (nav != null) nav.UpdateRotation = false;
    }

    /// <summary>The HUD's starting state, in the order it expects.</summary>
    void EarlyEventCall()
    {
        onPickWeapon?.Invoke(GetWeapon());
        onHealthChange?.Invoke();
        Here.RaiseMove(Transform.Position);
        onSacChange?.Invoke();
        onEnemyEliminated?.Invoke();
    }

    public CONTROL_TYPE GetControlType() => controlType;

    protected internal override void Update()
    {
        vjm?.PollDevice();
        vjs?.PollDevice();
        // A tap inside the dead zone raises no release notice; the aiming line must not stay up after it.
        if (_subscribedSticks && currentLineRenderer != null && currentLineRenderer.Enabled && !vjs!.IsPressed)
            currentLineRenderer.Enabled = false;
        if (!gameStarted) return;
        if (alive)
        {
            switch (controlType)
            {
                case CONTROL_TYPE.ONE_HANDED:
                    Move();
                    if (MoveStickDeflected) base.Update();
                    break;
                case CONTROL_TYPE.TWO_FIRE_ON_DRAG:
                    Move();
                    Aim(fire: true);
                    break;
                case CONTROL_TYPE.TWO_FIRE_ON_UP:
                    Move();
                    Aim(fire: false);
                    break;
                case CONTROL_TYPE.TWO_FIRE_ON_RAYCAST:
                    Move();
                    Aim(fire: false);
                    if (MoveStickDeflected) base.Update();
                    break;
            }
        }
        // Only the navigation agent moves the player.
        if (rb != null && rb.Velocity != Vector3.Zero) rb.Velocity = Vector3.Zero;
    }

    bool MoveStickDeflected => vjm != null && vjm.inputDirection != Vector3.Zero;

    void Move()
    {
        var input = vjm?.inputDirection ?? Vector3.Zero;
        if (input == Vector3.Zero)
        {
            nav?.SetDestination(Transform.Position);
            return;
        }
        if (!lockRotation)
        {
            float target = MathF.Atan2(input.X, input.Z) * MathUtil.Rad2Deg;
            angle = LerpAngle(angle, target, Time.DeltaTime * turnSpeed);
            Transform.Rotation = MathUtil.FromYaw(angle);
        }
        if (nav != null)
        {
            nav.Speed = GetWeapon().GetPlayerSpeed() * Math.Clamp(input.Length(), 0f, 1f);
            nav.SetDestination(Transform.Position + input);
        }
        Here.RaiseMove(Transform.Position);
    }

    void Aim(bool fire)
    {
        var input = vjs?.inputDirection ?? Vector3.Zero;
        if (input == Vector3.Zero) return;
        if (!lockRotation)
        {
            float target = MathF.Atan2(input.X, input.Z) * MathUtil.Rad2Deg;
            angle = LerpAngle(angle, target, Time.DeltaTime * turnSpeed);
            var e = Transform.EulerAngles;
            // Aiming turns at once; the smoothed angle only carries on from here when moving.
            Transform.EulerAngles = new Vector3(e.X, target, e.Z);
        }
        if (fire && GetWeapon().CanFire()) FireWeapon();
    }

    /// <summary>Interpolates between two headings in degrees the shortest way round.</summary>
    internal static float LerpAngle(float a, float b, float t)
    {
        float delta = (b - a) % 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return a + delta * MathUtil.Clamp01(t);
    }

    void FireOnRelease()
    {
        // Not during the start countdown: nobody acts before the match has started.
        if (gameStarted && alive && weap != null && weap.CanFire()) FireWeapon();
        if (currentLineRenderer != null) currentLineRenderer.Enabled = false;
    }

    void ActivateLineRenderer()
    {
        if (currentLineRenderer != null) currentLineRenderer.Enabled = true;
    }

    public override void ShootProjectile()
    {
        if (controlType != CONTROL_TYPE.TWO_FIRE_ON_UP)
        {
            base.ShootProjectile();
            return;
        }
        var burst = _idleBursts.Count > 0 ? _idleBursts.Pop() : new Burst();
        burst.shot = -1;
        RunTimer(BurstShot, burst);
    }

    // Bursts may overlap, each counting its own shots; their counters are kept for the next ones.
    sealed class Burst
    {
        public int shot;
    }

    static readonly Func<Component, object?, Wait?> BurstShot = static (c, o) => ((Player)c).NextBurstShot((Burst)o!);

    /// <summary>One shot of the burst, then the cadence's wait; null once the burst is over.</summary>
    Wait? NextBurstShot(Burst burst)
    {
        if (burst.shot < 0)
        {
            lockRotation = true;
            Engine.Log.Debug("a true");
            burst.shot = 0;
        }
        if (weap != null && burst.shot < weap.GetBulletsToShoot())
        {
            var held = weap;
            var template = WeaponFactory.Require(Engine).GetProjectileForWeapon(held.GetWeaponType());
            // The knife has no projectile: a burst that finds it in hand (the last clip was spent) ends here.
            if (template != null)
            {
                var m = Muzzle;
                var p = SpawnProjectile(template, m.Position, m.Rotation);
                if (p != null)
                {
                    p.SetAttributesFromWeapon(held);
                    p.LaunchProjectile();
                }
                burst.shot++;
                return Wait.Seconds(held.GetCadence());
            }
        }
        lockRotation = false;
        Engine.Log.Debug("a false");
        _idleBursts.Push(burst);
        return null;
    }

    /// <summary>A kill pulls the camera back a step now and three more a quarter second apart.</summary>
    void PullBackCamera()
    {
        if (cvc == null) return;
        var pull = _idlePulls.Count > 0 ? _idlePulls.Pop() : new PullBack();
        pull.stepsLeft = 4;
        RunTimer(PullBackStepLater, pull);
    }

    // Kills in quick succession pull back side by side, each counting its own steps.
    sealed class PullBack
    {
        public int stepsLeft;
    }

    // Counters for overlapping pulls and bursts, made with the player: kills and shots come in quick runs.
    const int IdleCounters = 8;
    readonly Stack<PullBack> _idlePulls = MakeIdle<PullBack>();
    readonly Stack<Burst> _idleBursts = MakeIdle<Burst>();

    static Stack<T> MakeIdle<T>() where T : new()
    {
        var idle = new Stack<T>(IdleCounters);
        for (int i = 0; i < IdleCounters; i++) idle.Push(new T());
        return idle;
    }

    static readonly Func<Component, object?, Wait?> PullBackStepLater = static (c, o) =>
    {
        var player = (Player)c;
        var pull = (PullBack)o!;
        if (player.cvc != null) player.cvc.Distance += PullBackStep;
        if (--pull.stepsLeft > 0) return Wait.Seconds(0.25f);
        player._idlePulls.Push(pull);
        return null;
    };

    /// <summary>The reload ring's progress, 0 to 1; the weapon drives it while reloading.</summary>
    internal void ShowReloadProgress(float fill)
    {
        if (reloadCircle == null) return;
        reloadCircle.FillAmount = fill;
        reloadCircle.Transform.Rotation = MathUtil.FromEuler(new Vector3(90f, 0f, 0f));
    }

    void Vibrate()
    {
        if (GameManager.Of(Engine)?.GetSettings().GetVibrate() == true) Engine.Services.Get<IVibrationService>()?.Vibrate();
    }

    // ---- Overrides: the base first, then the player's own effects ----

    /// <summary>The chosen difficulty's share of a bot's damage that reaches the player; set by the population.</summary>
    public float damageFromBots = 1f;

    public override void SubstractLife(float d, Character from)
    {
        bool wasAlive = IsAlive();
        base.SubstractLife(from is Enemy ? d * damageFromBots : d, from);
        Vibrate();
        onHealthChange?.Invoke();
        if (wasAlive && from != this) onHitBy?.Invoke(from);
    }

    public override void DamagedCharacter(Character character)
    {
        base.DamagedCharacter(character);
        Vibrate();
    }

    public override void SetWeapon(Weapon w)
    {
        base.SetWeapon(w);
        Vibrate();
        onPickWeapon?.Invoke(w);
    }

    public override void KilledOther(Character character)
    {
        base.KilledOther(character);
        onEnemyEliminated?.Invoke();
        PullBackCamera();
    }

    public override void UpdateModel()
    {
        base.UpdateModel();
        // Without a line on this model the previous weapon's line stays the current one.
        var line = projectileSpawn?.SceneObject.GetComponent<LineView>();
        if (line != null) currentLineRenderer = line;
    }

    public override void Die()
    {
        base.Die();
        Vibrate();
        onPlayerDead?.Invoke();
    }

    public override bool RestoreHealth(float amount)
    {
        bool restored = base.RestoreHealth(amount);
        onHealthChange?.Invoke();
        return restored;
    }

    public override bool RestoreArmor(float amount)
    {
        bool restored = base.RestoreArmor(amount);
        onHealthChange?.Invoke();
        return restored;
    }

    public override void Respawn()
    {
        base.Respawn();
        onHealthChange?.Invoke();
    }

    public override void DropWeapon()
    {
        base.DropWeapon();
        onPickWeapon?.Invoke(GetWeapon());
    }

    public override void AddSac()
    {
        base.AddSac();
        onSacChange?.Invoke();
    }

    public override void RemoveSac()
    {
        base.RemoveSac();
        onSacChange?.Invoke();
    }

    public LineView? GetCurrentLineRenderer() => currentLineRenderer;
}
