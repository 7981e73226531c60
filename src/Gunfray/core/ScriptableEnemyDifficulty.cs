using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>
/// The bot difficulty table (data/EnemyDifficulty.json): per <see cref="BOT_DIFFICULTY"/> value, the chance in
/// percent that a new bot gets it, the seconds between two destination choices and the reaction delay.
/// </summary>
public sealed record ScriptableEnemyDifficulty
{
    public const string FileName = "EnemyDifficulty.json";

    [DataRange(0, 100)]
    public required float[] diffChance { get; init; }
    [DataRange(0.01, 60)]
    public required float[] timeBetweenUpdates { get; init; }
    [DataRange(0, 60)]
    public required float[] timeWaitingShoot { get; init; }

    public static ScriptableEnemyDifficulty Load(string directory)
    {
        return DataFile.Load<ScriptableEnemyDifficulty>(directory, FileName, t => t.Check());
    }

    /// <summary>
    /// The grade of a roll r in [0, 100]: the first index whose running sum of chances reaches r; null when
    /// the chances sum to less than r (the bot then keeps its template's timings).
    /// </summary>
    public BOT_DIFFICULTY? DifficultyForRoll(float r)
    {
        float sum = 0f;
        for (int i = 0; i < diffChance.Length; i++)
        {
            sum += diffChance[i];
            if (sum >= r) return (BOT_DIFFICULTY)i;
        }
        return null;
    }

    public void Check()
    {
        int grades = Enum.GetValues<BOT_DIFFICULTY>().Length;
        foreach (var (name, values) in new[] { (nameof(diffChance), diffChance), (nameof(timeBetweenUpdates), timeBetweenUpdates), (nameof(timeWaitingShoot), timeWaitingShoot) })
        {
            if (values.Length != grades)
                throw new DataFileException(FileName, name, $"{name} has {values.Length} entries; there are {grades} difficulties ({string.Join(", ", Enum.GetNames<BOT_DIFFICULTY>())})");
            if (values.Any(v => !(v >= 0f) || float.IsInfinity(v)))
                throw new DataFileException(FileName, name, $"{name} holds a negative or non-finite value");
        }
        float total = diffChance.Sum();
        if (MathF.Abs(total - 100f) > 0.001f)
            throw new DataFileException(FileName, nameof(diffChance), $"diffChance sums to {total}; the chances must sum to 100");
        if (timeBetweenUpdates.Any(v => v <= 0f))
            throw new DataFileException(FileName, nameof(timeBetweenUpdates), "timeBetweenUpdates must be above 0, or a bot would re-decide every frame");
    }
}
