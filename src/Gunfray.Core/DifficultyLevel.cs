using System.Text.Json.Serialization;

namespace Gunfray.Core;

/// <summary>One row of the difficulty table: what a match of a chosen difficulty puts against the player.</summary>
public sealed record DifficultyLevel
{
    [JsonConverter(typeof(JsonStringEnumConverter<MATCH_DIFFICULTY>))]
    public required MATCH_DIFFICULTY level { get; init; }

    /// <summary>Chance in percent that a bot gets each grade (BAD, NORMAL, GOOD), summing to 100.</summary>
    [DataRange(0, 100)]
    public required float[] diffChance { get; init; }

    /// <summary>What a bot's hit on the player deals in all-vs-all, as a share of the weapon's damage: bots' hits on each other stay whole.</summary>
    [DataRange(0.05, 10)]
    public required float playerDamage { get; init; }

    /// <summary>The same in royale, where the player has one life, until the finale.</summary>
    [DataRange(0.05, 10)]
    public required float royalePlayerDamage { get; init; }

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
}
