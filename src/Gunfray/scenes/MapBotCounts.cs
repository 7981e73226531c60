using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>How many bots EnemyManager makes in each mode.</summary>
public sealed record MapBotCounts
{
    [DataRange(1, 30)]
    public required int AllVsAll { get; init; }

    [DataRange(1, 30)]
    public required int Royale { get; init; }
}
