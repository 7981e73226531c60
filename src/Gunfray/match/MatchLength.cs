namespace Gunfray.Match;

/// <summary>A shorter all-vs-all clock for trying the whole loop quickly (a command-line setting); matches last 120 s without it.</summary>
public sealed record MatchLength(float Seconds);
