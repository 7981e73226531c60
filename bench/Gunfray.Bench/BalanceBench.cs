/*
 * Plays a batch of seeded matches through FightMatch and judges from their records whether each
 * weapon earns its place. Run builds one job for each mix of map, mode, pilot and seed, plays them
 * on several threads, then walks the weapons and sums the fighters' counters for each map and for
 * all maps together. Only the all-maps row is held against the aims, and one miss there turns the
 * exit code to 1. DamagePerSecond does not use the matches: it works from the loaded weapon data
 * alone.
 */
using System.Globalization;
using Gunfray.Core;
using Gunfray.Scenes;

namespace Gunfray.Bench;

/// <summary>
/// Whether every weapon is worth picking up: seeded matches on every map (all-vs-all and royale, the demo and
/// the newcomer pilot, Normal) and, per weapon and map, what its pickups came to, counted over every character.
/// </summary>
public static class BalanceBench
{
    /// <summary>
    /// Shares are fractions of all kills, and a value exactly on a bound passes, since Run compares
    /// with strict &lt; and &gt;.
    /// </summary>
    public const double GunKillShareMin = 0.05, GunKillShareMax = 0.25, KillsPerPickupMin = 0.25, KnifeKillShareMax = 0.12;

    /// <summary>
    /// Returns 0 when every aim is met, 1 when one is missed and 2 for bad arguments. A flag whose
    /// value is missing or fails its test falls through to the default case, so it is reported as
    /// an unknown argument.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 10;
        int threads = FightMatch.DefaultThreads;
        var maps = MapScenes.Names.ToList();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 1:
                    seeds = n;
                    i++;
                    break;
                case "--threads" when i + 1 < args.Length && int.TryParse(args[i + 1], out var t) && t >= 1:
                    threads = t;
                    i++;
                    break;
                case "--map" when i + 1 < args.Length && MapScenes.Names.Contains(args[i + 1]):
                    maps = [args[++i]];
                    break;
                default:
                    Console.Error.WriteLine($"balance: unknown argument '{args[i]}' (use --seeds N, --map NAME, --threads N)");
                    return 2;
            }
        }
        // Each map, mode and pilot gets the same seeds, 7000 upwards, so rows differ by setting
        // and not by luck of the seed. Ten seeds make 2 x 2 x 10 = 40 matches a map.
        var jobs = (from map in maps from mode in new[] { GAME_MODE.ALL, GAME_MODE.ROYALE } from pilot in new[] { Pilot.Demo, Pilot.Newcomer }
                    from s in Enumerable.Range(0, seeds) select (map, mode, pilot, seed: (ulong)(7000 + s))).ToList();
        // The outcomes are matched to the jobs by index further down, so they must come back in
        // job order whatever thread played them.
        var outcomes = FightMatch.Many(jobs, threads, j => FightMatch.Play(j.map, j.mode, MATCH_DIFFICULTY.NORMAL, j.pilot, j.seed));
        var weapons = ScriptableWeapons.Load(Path.Combine(AppContext.BaseDirectory, "data"));

        Console.WriteLine($"balance: {seeds} seeds per map, mode (ALL, ROYALE) and pilot (demo, newcomer), Normal; {jobs.Count} matches, every character counted");
        Console.WriteLine("  dps at range: a clip's damage over the time to fire it and reload, every shot landing (spread pellets at a quarter each)");
        Console.WriteLine($"{"weapon",-17} {"map",-9} {"pickups",8} {"kills/pickup",13} {"kill share",11} {"hit share",10} {"dps at range",13} {"shots/pickup",13}  missed");
        bool good = true;
        // The all-maps row is added even when --map picked a single map, so the aims are then
        // judged on that map alone.
        var rows = maps.Select(m => (Name: m, Of: (Func<string, bool>)(x => x == m))).Append(("all maps", _ => true));
        foreach (var type in Enum.GetValues<WEAPON_TYPE>())
        {
            // The enum's number indexes both the fighters' counters and the loaded weapon list, so
            // all of them must keep the same order.
            int w = (int)type;
            foreach (var (name, of) in rows)
            {
                var fighters = jobs.Select((j, i) => (j.map, outcomes[i])).Where(x => of(x.map)).SelectMany(x => x.Item2.Fighters).ToList();
                long pickups = fighters.Sum(f => (long)f.Record.Pickups[w]);
                long kills = fighters.Sum(f => (long)f.Record.Kills[w]);
                long allKills = fighters.Sum(f => (long)f.Record.Kills.Sum());
                long shots = fighters.Sum(f => (long)f.Record.Shots[w]);
                long hits = fighters.Sum(f => (long)f.Record.Hits[w]);
                // With no kills at all the share is 0, which counts as a miss for every gun.
                double share = allKills == 0 ? 0 : kills / (double)allKills;
                double perPickup = pickups == 0 ? 0 : kills / (double)pickups;
                var missed = new List<string>();
                if (name == "all maps")
                {
                    // The knife has only an upper limit; its pickups are not judged and print as a
                    // dash.
                    if (type == WEAPON_TYPE.KNIFE && share > KnifeKillShareMax) missed.Add("kill share");
                    if (type != WEAPON_TYPE.KNIFE && share is < GunKillShareMin or > GunKillShareMax) missed.Add("kill share");
                    if (type != WEAPON_TYPE.KNIFE && perPickup < KillsPerPickupMin) missed.Add("kills/pickup");
                }
                good &= missed.Count == 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{type,-17} {name,-9} {(type == WEAPON_TYPE.KNIFE ? "-" : pickups.ToString(CultureInfo.InvariantCulture)),8} {(type == WEAPON_TYPE.KNIFE ? "-" : perPickup.ToString("0.00", CultureInfo.InvariantCulture)),13} " +
                    $"{share,11:P1} {(shots == 0 ? 0 : hits / (double)shots),10:P0} {DamagePerSecond(weapons.weapons[w]),13:0.0} " +
                    $"{(type == WEAPON_TYPE.KNIFE || pickups == 0 ? "-" : (shots / (double)pickups).ToString("0.0", CultureInfo.InvariantCulture)),13}  {string.Join(", ", missed)}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"aims over all maps: every gun {GunKillShareMin:P0}-{GunKillShareMax:P0} of the kills and at least {KillsPerPickupMin} kills per pickup; the knife at most {KnifeKillShareMax:P0} of the kills"));
        return good ? 0 : 1;
    }

    /// <summary>Sustained damage a second of a weapon whose every shot lands: a clip over its shots' spacing and the reload.</summary>
    public static double DamagePerSecond(ScriptableWeapon w)
    {
        // Four pellets at a quarter each add up to w.damage, so a spread weapon scores like a
        // single shot of that damage.
        double perShot = w.shootType == SHOOT_TYPE.SPREAD ? w.damage * 0.25 * 4 : w.damage;
        if (w.type == WEAPON_TYPE.KNIFE) return perShot / w.cadence;
        // A clip of 10 at 20 damage, 0.1 s apart with a 1 s reload, gives 200 / (1 + 1) = 100 a
        // second.
        return w.clip * perShot / (w.clip * w.cadence + w.cooldown);
    }
}
