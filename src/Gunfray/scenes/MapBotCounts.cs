namespace Gunfray.Scenes;

/// <summary>How many bots EnemyManager makes in each mode.</summary>
public sealed record MapBotCounts
{
    public required int AllVsAll { get; init; }

    public required int Royale { get; init; }
}
