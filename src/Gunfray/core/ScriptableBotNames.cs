/*
 * Holds the two word lists that bot names are built from and refuses lists that are too short or
 * hold unusable entries. Load hands Check to the data file loader, and Check throws a
 * DataFileException at the first bad entry. GetRandomName draws one half from each list
 * independently and needs both to be non-empty, which the minimum in Check ensures.
 */
using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>Bot name halves (data/BotNames.json); a name is a first half followed directly by a second half.</summary>
public sealed record ScriptableBotNames
{
    public const string FileName = "BotNames.json";

    /// <summary>Fewest halves of each kind, so a match of twenty bots rarely repeats a name.</summary>
    public const int MinimumHalves = 15;

    public required string[] prefix { get; init; }
    public required string[] sufix { get; init; }

    public static ScriptableBotNames Load(string directory)
    {
        return DataFile.Load<ScriptableBotNames>(directory, FileName, n => n.Check());
    }

    public string GetRandomName(RandomSource random) =>
        prefix[random.Range(0, prefix.Length)] + sufix[random.Range(0, sufix.Length)];

    public void Check()
    {
        foreach (var (name, halves) in new[] { (nameof(prefix), prefix), (nameof(sufix), sufix) })
        {
            if (halves.Length < MinimumHalves)
                throw new DataFileException(FileName, name, $"{name} has {halves.Length} entries; at least {MinimumHalves} are needed");
            // The set is new for each list, so a word may stand in both; within one list "Fox" and
            // "fox" count as the same entry.
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < halves.Length; i++)
            {
                var h = halves[i];
                if (h == null) throw new DataFileException(FileName, $"{name}[{i}]", "is null");
                // The halves are joined without a separator, so whitespace is refused, and two
                // halves of 10 make a name of at most 20 characters.
                if (string.IsNullOrWhiteSpace(h) || h.Any(char.IsWhiteSpace) || h.Length > 10)
                    throw new DataFileException(FileName, $"{name}[{i}]", $"{name} entry '{h}' must be one word of 1 to 10 letters");
                if (!seen.Add(h)) throw new DataFileException(FileName, $"{name}[{i}]", $"{name} lists an entry twice ('{h}')");
            }
        }
    }
}
