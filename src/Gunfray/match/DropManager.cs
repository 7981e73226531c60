using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>
/// Stocks the arena with pickups when the match starts, adds weapons every 15 seconds in proportion to the
/// characters holding only the knife, and scatters a dying character's sacs. It also holds the pickup
/// templates that the spawn points copy.
/// </summary>
public sealed class DropManager : Component
{
    protected internal override bool PausesWithGame => true;

    public const float secondsBetweenDrops = 15f;
    public const float yPos = 1.0f;
    public const int HealthDropsAtStart = 5;
    public const int ArmorDropsAtStart = 5;

    /// <summary>Random weapons come from the first six templates only.</summary>
    public const int RandomWeaponTemplates = 6;

    /// <summary>Draws of a random place before giving up on finding walkable ground within reach.</summary>
    public const int PlaceTries = 8;

    public Transform? weaponDropParent;
    public EnemyManager enemyManager = null!;
    public Template[] weaponDrops = [];
    public Template healthDrop = null!;
    public Template armorDrop = null!;
    public Template sacDrop = null!;
    public Vector2 xMinMax;
    public Vector2 zMinMax;
    public float t;

    /// <summary>Weapons placed by this manager and not yet taken.</summary>
    public int WeaponsOnMap { get; private set; }

    public static int WeaponsForCharacters(int characters) => characters * 3 / 2;

    protected internal override void Start()
    {
        int characters = enemyManager.GetNumberOfCharacters();
        int n = WeaponsForCharacters(characters);
        Engine.Log.Debug("Añadiendo " + n + " armas nuevas al principio");
        for (int i = 0; i < n; i++) InstantiateRandomWeapon();
        for (int i = 0; i < HealthDropsAtStart; i++) PlaceAtRandom(healthDrop);
        for (int i = 0; i < ArmorDropsAtStart; i++) PlaceAtRandom(armorDrop);
        t = 0f;
        // A refill places at most as many weapons as there are characters: every line it can log, made once.
        _refillLines = new string[n + 1];
        for (int i = 0; i <= n; i++) Engine.Log.KeepDebug(_refillLines[i] = "Añadiendo " + i + " armas nuevas");
        MatchWarmUp.Run(this, characters);
    }

    string[] _refillLines = [];

    protected internal override void Update()
    {
        t += Time.DeltaTime;
        if (t > secondsBetweenDrops)
        {
            Refill();
            t = 0f;
        }
    }

    int _refilled;

    void Refill()
    {
        int n = WeaponsForCharacters(enemyManager.GetNumberOfCharactersWithKnife());
        Engine.Log.Debug(n < _refillLines.Length ? _refillLines[n] : "Añadiendo " + n + " armas nuevas");
        _refilled = 0;
        if (RefillSome()) StartTimer(Wait.NextFrame, RefillMore);
    }

    static readonly Func<Component, object?, Wait?> RefillMore = static (m, _) => ((DropManager)m).RefillSome() ? Wait.NextFrame : null;

    /// <summary>Places weapons up to the next pause (a few per frame); false once the refill is complete.</summary>
    bool RefillSome()
    {
        // The bound is read again before every weapon: characters who find one meanwhile shorten the refill.
        for (; _refilled < WeaponsForCharacters(enemyManager.GetNumberOfCharactersWithKnife()); _refilled++)
        {
            InstantiateRandomWeapon();
            if (_refilled > 0 && _refilled % 4 == 0)
            {
                _refilled++;
                return true;
            }
        }
        return false;
    }

    Action? _weaponTaken;

    public void InstantiateRandomWeapon()
    {
        int count = Math.Min(RandomWeaponTemplates, weaponDrops.Length);
        if (count == 0) return;
        var obj = PlaceAtRandom(weaponDrops[Engine.Random.Range(0, count)]);
        var drop = obj.GetComponent<WeaponDrop>();
        if (drop == null) return;
        // Armed like a spawn point's drop, so every weapon on the map can really be picked up.
        WeaponsOnMap++;
        drop.SetOnDestroyAction(_weaponTaken ??= () => WeaponsOnMap--);
    }

    /// <summary>
    /// Creates a drop at a random place of the range on walkable ground. A place with no walkable point within
    /// 10 units (inside a building) is drawn again a few times, and at worst the map's nearest walkable point
    /// is taken, so no drop ever appears inside a building.
    /// </summary>
    SceneObject PlaceAtRandom(Template template)
    {
        var nav = Engine.Navigation;
        Vector3 at = default;
        bool found = false;
        for (int tries = 0; tries < PlaceTries && !found; tries++)
        {
            at = new Vector3(Engine.Random.Range(xMinMax.X, xMinMax.Y), yPos, Engine.Random.Range(zMinMax.X, zMinMax.Y));
            found = nav.SamplePosition(at, out var onGround, 10f);
            if (found) at = onGround;
        }
        Engine.Log.Debug(found ? "algo" : "no");
        if (!found && nav.SamplePosition(at, out var nearest, float.PositiveInfinity)) at = nearest;
        at.Y = yPos;
        return SceneObject.Scene.InstantiatePooled(template, at, Quaternion.Identity, weaponDropParent ?? Transform);
    }

    /// <summary>Scatters a third of the character's sacs, rounded up and at least one, as hopping sac drops.</summary>
    public void DropMeTheMoney(Character c)
    {
        var p = c.Transform.Position;
        for (int i = 0; i < c.SacsToRemoveOnDead(); i++)
        {
            var obj = SceneObject.Scene.InstantiatePooled(sacDrop, p, Quaternion.Identity, weaponDropParent ?? Transform);
            obj.GetComponent<SacDrop>()?.JumpAround();
            c.RemoveSac();
        }
    }
}
