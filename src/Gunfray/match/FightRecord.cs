using Gunfray.Core;

namespace Gunfray.Match;

/// <summary>
/// What one character did and suffered in a match: shots, hits, damage and kills per weapon, pickups, the
/// best run of kills without dying, and for the life under way when it began and who took how much of it.
/// Damage counts what really came off armor and life, so a life's sources add up to what it had.
/// </summary>
public sealed class FightRecord
{
    static readonly int Weapons = Enum.GetValues<WEAPON_TYPE>().Length;

    /// <summary>One source of damage in the life under way: who, with what, how much.</summary>
    public sealed class Source
    {
        public Character? By;
        public WEAPON_TYPE Weapon;
        public float Damage;
    }

    public readonly int[] Shots = new int[Weapons];
    public readonly int[] Hits = new int[Weapons];
    public readonly int[] Kills = new int[Weapons];
    public readonly int[] Pickups = new int[Weapons];
    public readonly float[] DamageDealtWith = new float[Weapons];

    public float DamageDealt { get; private set; }
    public float DamageTaken { get; private set; }
    public int Streak { get; private set; }
    public int BestStreak { get; private set; }
    public int Deaths { get; private set; }

    /// <summary>Game time at which the life under way began.</summary>
    public double LifeStartedAt { get; private set; }

    /// <summary>Damage taken in the life under way, one entry per attacker and weapon, in the order first hit.</summary>
    public IReadOnlyList<Source> LifeDamage => _life;

    /// <summary>The weapon of the hit that ended the last life.</summary>
    public WEAPON_TYPE? KilledWith { get; private set; }

    readonly List<Source> _life = new(SourcesReady);
    readonly Stack<Source> _spare = new(SourcesReady);

    // Attackers of one life made ready before the fight, so a hit mid-match makes nothing.
    const int SourcesReady = 24;

    public FightRecord()
    {
        for (int i = 0; i < SourcesReady; i++) _spare.Push(new Source());
    }

    public int TotalShots => Shots.Sum();

    public int TotalHits => Hits.Sum();

    /// <summary>Hits over shots, 0 before any shot.</summary>
    public float Accuracy => TotalShots == 0 ? 0f : (float)TotalHits / TotalShots;

    public void Shot(WEAPON_TYPE weapon) => Shots[(int)weapon]++;

    public void PickedUp(WEAPON_TYPE weapon) => Pickups[(int)weapon]++;

    /// <summary>A hit landed by this character; <paramref name="damage"/> is what came off the victim.</summary>
    public void Dealt(WEAPON_TYPE weapon, float damage, bool countHit)
    {
        if (countHit) Hits[(int)weapon]++;
        DamageDealtWith[(int)weapon] += damage;
        DamageDealt += damage;
    }

    public void Taken(Character by, WEAPON_TYPE weapon, float damage)
    {
        DamageTaken += damage;
        foreach (var s in _life)
        {
            if (s.By != by || s.Weapon != weapon) continue;
            s.Damage += damage;
            return;
        }
        var n = _spare.Count > 0 ? _spare.Pop() : new Source();
        n.By = by;
        n.Weapon = weapon;
        n.Damage = damage;
        _life.Add(n);
    }

    public void Killed(WEAPON_TYPE weapon)
    {
        Kills[(int)weapon]++;
        Streak++;
        if (Streak > BestStreak) BestStreak = Streak;
    }

    public void Died(WEAPON_TYPE weapon)
    {
        Deaths++;
        Streak = 0;
        KilledWith = weapon;
    }

    /// <summary>A new life begins: its damage list starts empty.</summary>
    public void NewLife(double now)
    {
        LifeStartedAt = now;
        foreach (var s in _life)
        {
            s.By = null;
            _spare.Push(s);
        }
        _life.Clear();
    }
}
