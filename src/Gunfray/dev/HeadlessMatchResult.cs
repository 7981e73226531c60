using System.Globalization;
using Gunfray.Core;
using Gunfray.Match;

namespace Gunfray.Dev;

/// <summary>How a headless match went for the player.</summary>
public sealed record HeadlessMatchResult(GAME_MODE Mode, string Map, int Placing, int Kills, int Sacs, double MatchSeconds, long Frames, bool Finished)
{
    /// <summary>
    /// Every character's outcome, best placed first in all-vs-all (the ranking) and in scene order in royale:
    /// name, kills, sacs, and in royale whether it is still alive.
    /// </summary>
    public string Standings { get; init; } = "";

    /// <summary>The one line a headless run prints; the same seed prints the same line.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"mode={Mode} map={Map} placing={Placing} kills={Kills} sacs={Sacs} seconds={MatchSeconds:0.00} frames={Frames}{(Finished ? "" : " unfinished")}");
}
