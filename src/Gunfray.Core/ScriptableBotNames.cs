namespace Gunfray.Core;

/// <summary>Bot name halves (data/BotNames.json); a name is a first half followed directly by a second half.</summary>
public sealed record ScriptableBotNames
{
    public const string FileName = "BotNames.json";

    /// <summary>Fewest halves of each kind, so a match of twenty bots has names to spare.</summary>
    public const int MinimumHalves = 15;

    public required string[] prefix { get; init; }
    public required string[] sufix { get; init; }

    public static ScriptableBotNames Load(string directory)
    {
        return DataFile.Load<ScriptableBotNames>(directory, FileName, n => n.Check());
    }

    public string GetRandomName(RandomSource random) =>
        prefix[random.Range(0, prefix.Length)] + sufix[random.Range(0, sufix.Length)];

    /// <summary>
    /// A name not in <paramref name="taken"/>, which it joins. Drawn as <see cref="GetRandomName(RandomSource)"/>
    /// and drawn again on a repeat; once the halves run out, the first half of the list gets a number.
    /// </summary>
    public string GetRandomName(RandomSource random, ISet<string> taken)
    {
        int combinations = prefix.Length * sufix.Length;
        string name = GetRandomName(random);
        for (int tries = 0; taken.Contains(name) && tries < 8; tries++) name = GetRandomName(random);
        if (taken.Contains(name) && taken.Count < combinations)
        {
            // Unlucky draws: the first free combination from a random place in the list.
            int start = random.Range(0, combinations);
            for (int k = 0; k < combinations; k++)
            {
                int i = (start + k) % combinations;
                name = prefix[i / sufix.Length] + sufix[i % sufix.Length];
                if (!taken.Contains(name)) break;
            }
        }
        for (int n = 2; taken.Contains(name); n++) name = prefix[0] + sufix[0] + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        taken.Add(name);
        return name;
    }

    public void Check()
    {
        foreach (var (name, halves) in new[] { (nameof(prefix), prefix), (nameof(sufix), sufix) })
        {
            if (halves.Length < MinimumHalves)
                throw new DataFileException(FileName, name, $"{name} has {halves.Length} entries; at least {MinimumHalves} are needed");
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < halves.Length; i++)
            {
                var h = halves[i];
                if (h == null) throw new DataFileException(FileName, $"{name}[{i}]", "is null");
                if (string.IsNullOrWhiteSpace(h) || h.Any(char.IsWhiteSpace) || h.Length > 10)
                    throw new DataFileException(FileName, $"{name}[{i}]", $"{name} entry '{h}' must be one word of 1 to 10 letters");
                if (!seen.Add(h)) throw new DataFileException(FileName, $"{name}[{i}]", $"{name} lists an entry twice ('{h}')");
            }
        }
    }
}
