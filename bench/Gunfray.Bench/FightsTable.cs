/*
 * Plays a grid of headless matches, prints one table row per combination and returns whether the
 * numeric aims were met. Run crosses maps, modes, levels and pilots into cells, plays each cell
 * once per seed through FightMatch.Many, then groups the outcomes back by cell. Formatting a row
 * also adds its bots' shots to running totals by grade, so the comparison between grades can only
 * come after the last row.
 */
using System.Diagnostics;
using System.Globalization;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Match;

namespace Gunfray.Bench;

/// <summary>
/// Whether the fights are fair: per map, mode, difficulty and pilot, how often the player places first,
/// how often each side's shots land, how long royales last, and whether an idle player survives the opening.
/// </summary>
public static class FightsTable
{
    /// <summary>
    /// Shares run from 0 to 1 and the bounds themselves pass: with 10 seeds, 3 first places give
    /// 0.30 and meet the newcomer's minimum, 2 miss it.
    /// </summary>
    public const double NewcomerNormalMin = 0.30, NewcomerNormalMax = 0.60;
    public const double DemoNormalMin = 0.55, DemoNormalMax = 0.85;
    public const double DemoHardMax = 0.45;
    public const double NewcomerEasyMin = 0.70;
    public const double GradeHitRatio = 1.4;
    /// <summary>
    /// In game seconds, as reported by the match result, not wall time.
    /// </summary>
    public const double RoyaleMedianMin = 45, RoyaleMedianMax = 120, RoyaleP90Max = 150;

    /// <summary>An idle all-vs-all match is watched only through its opening: the countdown and a little more.</summary>
    const int IdleAllFrameLimit = 60 * 20;

    /// <summary>
    /// Being a record, it compares by value, which is what lets GroupBy gather the seeds of one
    /// combination.
    /// </summary>
    sealed record Cell(string Map, GAME_MODE Mode, MATCH_DIFFICULTY Level, Pilot Pilot);

    public static bool Run(List<string> maps, List<MATCH_DIFFICULTY> levels, List<Pilot> pilots, int seeds, int threads, bool verbose)
    {
        var cells = (from map in maps from mode in new[] { GAME_MODE.ALL, GAME_MODE.ROYALE } from level in levels from pilot in pilots
                     select new Cell(map, mode, level, pilot)).ToList();
        // Every cell gets the same seeds, so cells differ only in their settings: three seeds are
        // 5000, 5001 and 5002.
        var jobs = (from c in cells from s in Enumerable.Range(0, seeds) select (Cell: c, Seed: (ulong)(5000 + s))).ToList();
        var wall = Stopwatch.StartNew();
        // Many returns results in job order whatever thread finished first; the pairing by index
        // further down relies on it.
        var outcomes = FightMatch.Many(jobs, threads, j =>
            FightMatch.Play(j.Cell.Map, j.Cell.Mode, j.Cell.Level, j.Cell.Pilot, j.Seed,
                j.Cell.Pilot == Pilot.Idle && j.Cell.Mode == GAME_MODE.ALL ? IdleAllFrameLimit : HeadlessMatch.DefaultFrameLimit));

        Console.WriteLine();
        Console.WriteLine($"fights: {seeds} seeds per map, mode, difficulty and pilot ({jobs.Count} matches, {threads} at once)");
        Console.WriteLine("  newcomer pilot: " + DemoPilot.NewcomerHandicaps);
        Console.WriteLine("  idle all-vs-all: the opening only (20 s); hit shares are hits over shots (a pellet, a rocket, a knife swing each a shot)");
        Console.WriteLine($"{"map",-9} {"mode",-6} {"level",-6} {"pilot",-8} {"1st",5} {"player hit",10} {"BAD hit",8} {"NORMAL hit",10} {"GOOD hit",9} {"median s",9} {"p90 s",7} {"kept half",9}  missed");
        bool good = true;
        // Indexed 0 for BAD, 1 for NORMAL, 2 for GOOD, the numbers passed to Hit below.
        var gradeShots = new long[3];
        var gradeHits = new long[3];
        var byCell = jobs.Select((j, i) => (j.Cell, Outcome: outcomes[i])).GroupBy(x => x.Cell).ToList();
        foreach (var g in byCell)
        {
            var c = g.Key;
            var os = g.Select(x => x.Outcome).ToList();
            var missed = new List<string>();
            double first = os.Count(o => o.Result.Placing == 1) / (double)os.Count;
            var seconds = os.Select(o => o.Result.MatchSeconds).ToList();
            // The p90 is a nearest rank: of 10 matches it is the ninth shortest, so one very long
            // match does not move it.
            double median = FightMatch.Median(seconds), p90 = FightMatch.Percentile(seconds, 0.9);
            // A match that ended before its opening was over counts as not kept, however much life
            // was left.
            double kept = os.Count(o => o.OpeningOver && o.OpeningLowestLife >= Character.maxLife / 2f) / (double)os.Count;
            // Pools shots over the cell's matches instead of averaging their shares: 1 of 2 and 10
            // of 100 make 11 of 102, about 11%. With a grade of 0 to 2 it also adds to the totals,
            // so it must run just once per grade and cell; the default of -1 only reads.
            string Hit(Func<Fighter, bool> who, int grade = -1)
            {
                long shots = 0, hits = 0;
                foreach (var o in os)
                    foreach (var f in o.Fighters.Where(who))
                    {
                        shots += f.Record.TotalShots;
                        hits += f.Record.TotalHits;
                    }
                // Idle all-vs-all cells, cut off after the opening, still show their share in the
                // row but stay out of the grade totals.
                if (grade >= 0 && !(c.Pilot == Pilot.Idle && c.Mode == GAME_MODE.ALL))
                {
                    gradeShots[grade] += shots;
                    gradeHits[grade] += hits;
                }
                return shots == 0 ? "-" : (hits / (double)shots).ToString("P0", CultureInfo.InvariantCulture);
            }
            bool all = c.Mode == GAME_MODE.ALL;
            // Only the combinations named here have a first-place aim; a newcomer on Hard, for
            // example, is reported but not judged. The royale aims below hold for any level and
            // pilot.
            if (all && c.Level == MATCH_DIFFICULTY.NORMAL && c.Pilot == Pilot.Newcomer && first is < NewcomerNormalMin or > NewcomerNormalMax) missed.Add("1st");
            if (all && c.Level == MATCH_DIFFICULTY.NORMAL && c.Pilot == Pilot.Demo && first is < DemoNormalMin or > DemoNormalMax) missed.Add("1st");
            if (all && c.Level == MATCH_DIFFICULTY.HARD && c.Pilot == Pilot.Demo && first > DemoHardMax) missed.Add("1st");
            if (all && c.Level == MATCH_DIFFICULTY.EASY && c.Pilot == Pilot.Newcomer && first < NewcomerEasyMin) missed.Add("1st");
            if (all && c.Level == MATCH_DIFFICULTY.EASY && c.Pilot == Pilot.Idle && kept < QualityBench.KeptHalfShare) missed.Add("kept half");
            if (!all && median is < RoyaleMedianMin or > RoyaleMedianMax) missed.Add("median");
            if (!all && p90 > RoyaleP90Max) missed.Add("p90");
            if (!all && os.Any(o => !o.Result.Finished)) missed.Add("unfinished");
            // A miss sticks, yet the loop goes on, so the table comes out whole.
            good &= missed.Count == 0;
            bool idleAll = all && c.Pilot == Pilot.Idle;
            // The Hit calls inside this string are what fill the grade totals; dropping a bot
            // column would leave its grade at zero in the ladder check. A dash marks figures that
            // mean nothing for the cell, such as the length of an all-vs-all match.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Map,-9} {c.Mode,-6} {c.Level,-6} {c.Pilot,-8} {(idleAll ? "-" : first.ToString("P0", CultureInfo.InvariantCulture)),5} {Hit(f => f.IsPlayer),10} " +
                $"{Hit(f => !f.IsPlayer && f.Grade == BOT_DIFFICULTY.BAD, 0),8} {Hit(f => !f.IsPlayer && f.Grade == BOT_DIFFICULTY.NORMAL, 1),10} {Hit(f => !f.IsPlayer && f.Grade == BOT_DIFFICULTY.GOOD, 2),9} " +
                $"{(all ? "-" : median.ToString("0.0", CultureInfo.InvariantCulture)),9} {(all ? "-" : p90.ToString("0.0", CultureInfo.InvariantCulture)),7} " +
                $"{(idleAll ? kept.ToString("P0", CultureInfo.InvariantCulture) : "-"),9}  {string.Join(", ", missed)}"));
            if (verbose)
                foreach (var o in os) Console.WriteLine("    " + o.Result.Line());
        }
        // A grade that fired no shots gets 0 instead of a division by zero.
        double Share(int g) => gradeShots[g] == 0 ? 0 : gradeHits[g] / (double)gradeShots[g];
        // Both steps must hold. With BAD 10%, NORMAL 15% and GOOD 20%, the first passes (15
        // against 14) and the second fails (20 against 21).
        bool ladder = Share(1) >= GradeHitRatio * Share(0) && Share(2) >= GradeHitRatio * Share(1);
        good &= ladder;
        // The floor of 1e-9 only keeps the printed ratios finite when the lower share is 0; the
        // verdict above does not use it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot hit shares over every match above: BAD {Share(0):P1}, NORMAL {Share(1):P1}, GOOD {Share(2):P1} (NORMAL/BAD {Share(1) / Math.Max(1e-9, Share(0)):0.00}, GOOD/NORMAL {Share(2) / Math.Max(1e-9, Share(1)):0.00}){(ladder ? "" : "  missed")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"aims: all-vs-all 1st place, Normal: newcomer {NewcomerNormalMin:P0}-{NewcomerNormalMax:P0}, demo {DemoNormalMin:P0}-{DemoNormalMax:P0}; Hard: demo at most {DemoHardMax:P0}; " +
            $"Easy: newcomer at least {NewcomerEasyMin:P0}, idle keeps half its health for {QualityProbe.OpeningSeconds:0} s in {QualityBench.KeptHalfShare:P0}; each grade hits {GradeHitRatio}x as often as the one below; " +
            $"royale median {RoyaleMedianMin:0}-{RoyaleMedianMax:0} s, p90 at most {RoyaleP90Max:0} s, every one ends ({wall.Elapsed.TotalSeconds:0} s wall)"));
        return good;
    }
}
