namespace Gunfray.Core;

/// <summary>
/// The bot difficulty table (data/EnemyDifficulty.json): per <see cref="BOT_DIFFICULTY"/> value the seconds
/// between two destination choices and the reaction delay; per <see cref="MATCH_DIFFICULTY"/> the player can
/// choose, a row with the mix of grades its bots are drawn from.
/// </summary>
public sealed record ScriptableEnemyDifficulty
{
    public const string FileName = "EnemyDifficulty.json";

    [DataRange(0.01, 60)]
    public required float[] timeBetweenUpdates { get; init; }
    [DataRange(0, 60)]
    public required float[] timeWaitingShoot { get; init; }

    /// <summary>Largest error, either way, in degrees, of the turn to its target a bot makes as its delayed shot goes.</summary>
    [DataRange(0, 90)]
    public required float[] aimErrorDegrees { get; init; }

    /// <summary>
    /// Seconds into a royale after which the finale draws the survivors together: every bot presses like the best
    /// grade, and the player takes bots' damage whole.
    /// </summary>
    [DataRange(1, 600)]
    public required float royaleFinaleSeconds { get; init; }

    /// <summary>One row per <see cref="MATCH_DIFFICULTY"/>, in its order.</summary>
    public required DifficultyLevel[] levels { get; init; }

    public DifficultyLevel Level(MATCH_DIFFICULTY d) => levels[(int)d];

    public static ScriptableEnemyDifficulty Load(string directory)
    {
        return DataFile.Load<ScriptableEnemyDifficulty>(directory, FileName, t => t.Check());
    }

    public void Check()
    {
        int grades = Enum.GetValues<BOT_DIFFICULTY>().Length;
        var levelTypes = Enum.GetValues<MATCH_DIFFICULTY>();
        if (levels.Length != levelTypes.Length)
            throw new DataFileException(FileName, nameof(levels), $"has {levels.Length} rows; there are {levelTypes.Length} difficulties ({string.Join(", ", Enum.GetNames<MATCH_DIFFICULTY>())})");
        var rows = new List<(string, float[])> { (nameof(timeBetweenUpdates), timeBetweenUpdates), (nameof(timeWaitingShoot), timeWaitingShoot), (nameof(aimErrorDegrees), aimErrorDegrees) };
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i].level != levelTypes[i])
                throw new DataFileException(FileName, $"levels[{i}].level", $"is {levels[i].level}; the rows must follow the difficulties in order ({levelTypes[i]} here)");
            rows.Add(($"levels[{i}].diffChance", levels[i].diffChance));
        }
        foreach (var (name, values) in rows)
        {
            if (values.Length != grades)
                throw new DataFileException(FileName, name, $"{name} has {values.Length} entries; there are {grades} difficulties ({string.Join(", ", Enum.GetNames<BOT_DIFFICULTY>())})");
            if (values.Any(v => !(v >= 0f) || float.IsInfinity(v)))
                throw new DataFileException(FileName, name, $"{name} holds a negative or non-finite value");
        }
        for (int i = 0; i < levels.Length; i++)
        {
            float total = levels[i].diffChance.Sum();
            if (MathF.Abs(total - 100f) > 0.001f)
                throw new DataFileException(FileName, $"levels[{i}].diffChance", $"{levels[i].level} diffChance sums to {total}; the chances must sum to 100");
        }
        if (timeBetweenUpdates.Any(v => v <= 0f))
            throw new DataFileException(FileName, nameof(timeBetweenUpdates), "timeBetweenUpdates must be above 0, or a bot would re-decide every frame");
    }
}
