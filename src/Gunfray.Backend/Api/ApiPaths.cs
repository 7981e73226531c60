/*
 * Names each request path once as a constant; the compiler copies constants into the assemblies
 * that use them, so after a path changes, the server and its clients must be rebuilt together to
 * keep agreeing.
 */
namespace Gunfray.Backend.Api;

/// <summary>The request paths, shared by the server and its clients.</summary>
public static class ApiPaths
{
    public const string Health = "/health";
    public const string Login = "/login";
    public const string Profile = "/profile";
    public const string GetUserData = "/user-data/get";
    public const string UpdateUserData = "/user-data/update";
    public const string GetStatistics = "/statistics/get";
    public const string UpdateStatistics = "/statistics/update";
    public const string EndMatch = "/match/end";
    public const string Leaderboard = "/leaderboard";
    public const string LeaderboardAround = "/leaderboard/around";
    public const string DisplayName = "/display-name";
    public const string AvatarUrl = "/avatar-url";
}
