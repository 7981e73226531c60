namespace Gunfray.Core;

/// <summary>The weapon table (data/Weapons.json): one entry per weapon type, indexed by its value.</summary>
public sealed record ScriptableWeapons
{
    public const string FileName = "Weapons.json";

    public required ScriptableWeapon[] weapons { get; init; }

    /// <summary>
    /// The guns in the order of the drop manager's pickup templates, each once, the knife never: the first
    /// <c>DropManager.RandomWeaponTemplates</c> are the ones it draws at random.
    /// </summary>
    public required string[] dropOrder { get; init; }

    /// <summary><see cref="dropOrder"/> as weapon types; read after <see cref="Check"/>.</summary>
    public IReadOnlyList<WEAPON_TYPE> DropOrder => _dropOrder;

    WEAPON_TYPE[] _dropOrder = [];

    public static ScriptableWeapons Load(string directory) =>
        DataFile.Load<ScriptableWeapons>(directory, FileName, t => t.Check());

    /// <summary>Throws <see cref="DataFileException"/> naming the first entry that cannot work.</summary>
    public void Check()
    {
        var types = Enum.GetValues<WEAPON_TYPE>();
        if (weapons.Length != types.Length)
            throw new DataFileException(FileName, "weapons", $"has {weapons.Length} weapons; there are {types.Length} weapon types");
        foreach (var t in types)
        {
            int i = (int)t;
            var w = weapons[i] ?? throw new DataFileException(FileName, $"weapons[{i}]", "is null");
            void Fail(string field, string problem) => throw new DataFileException(FileName, $"weapons[{i}].{field}", $"{t} {problem}");
            if (w.type != t) Fail("type", $"is {w.type}; the table must follow the weapon types in order ({t} here)");
            if (!(w.range > 0)) Fail("range", "needs a positive range");
            if (!(w.animSpeed > 0)) Fail("animSpeed", "needs a positive animSpeed");
            if (t == WEAPON_TYPE.KNIFE)
            {
                // The knife has no projectile template: any other shot type would fire nothing at all.
                if (w.shootType != SHOOT_TYPE.INSTANT) Fail("shootType", "must have the shoot type INSTANT");
                continue;
            }
            if (w.shootType == SHOOT_TYPE.INSTANT)
                Fail("shootType", "has the shoot type INSTANT, which only the KNIFE can fire; it would never shoot");
            if (w.clip < 1) Fail("clip", "needs a clip of at least 1");
            if (w.bulletsToShoot < 1) Fail("bulletsToShoot", "needs bulletsToShoot of at least 1");
            if (!(w.speed > 0)) Fail("speed", "fires projectiles and needs a positive speed");
            if (!(w.ttl > 0)) Fail("ttl", "fires projectiles and needs a positive ttl");
        }
        var guns = types.Where(t => t != WEAPON_TYPE.KNIFE).ToHashSet();
        var order = new List<WEAPON_TYPE>();
        for (int i = 0; i < dropOrder.Length; i++)
        {
            if (!Enum.TryParse<WEAPON_TYPE>(dropOrder[i], ignoreCase: false, out var t) || !Enum.IsDefined(t))
                throw new DataFileException(FileName, $"dropOrder[{i}]", $"'{dropOrder[i]}' is no weapon type");
            order.Add(t);
        }
        _dropOrder = order.ToArray();
        if (order.Count != guns.Count || !order.ToHashSet().SetEquals(guns))
            throw new DataFileException(FileName, "dropOrder", $"must name every gun once and not the knife ({string.Join(", ", guns)})");
    }
}
