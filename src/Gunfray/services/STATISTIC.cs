namespace Gunfray.Services;

/// <summary>The four published statistics; the value indexes <see cref="BackendLeaderboardController.keys"/>.</summary>
public enum STATISTIC
{
    TOTAL_KILLS = 0,
    VS_WINS = 1,
    ROYALE_WINS = 2,
    LEVEL = 3,
}
