using Gunfray.Backend;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>One ranking entry as a row shows it: rank from 1, the four statistics, the name, and whether it is the player's.</summary>
public sealed record LeaderboardInfo
{
    public int pos { get; init; }
    public int tk { get; init; }
    public int avaw { get; init; }
    public int rw { get; init; }
    public int lvl { get; init; }
    public string name { get; init; } = "";
    public bool isPlayer { get; init; }

    /// <summary>Statistics the profile lacks stay 0; others are ignored.</summary>
    public static LeaderboardInfo From(LeaderboardEntry e, string? backendId)
    {
        int Stat(int i) => e.Statistics.FirstOrDefault(s => s.Name == BackendLeaderboardController.keys[i]) is { } v
            ? (int)Math.Clamp(v.Value, int.MinValue, int.MaxValue)
            : 0;
        return new LeaderboardInfo
        {
            pos = e.Position + 1,
            tk = Stat(0),
            avaw = Stat(1),
            rw = Stat(2),
            lvl = Stat(3),
            name = e.DisplayName ?? "",
            isPlayer = backendId != null && e.PlayerId == backendId,
        };
    }
}
