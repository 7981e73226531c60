namespace Gunfray.Engine;

/// <summary>Where the user's data lives: a flag, then GUNFRAY_DATA_DIR, then $XDG_DATA_HOME/Gunfray.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GUNFRAY_DATA_DIR";

    public static string Default()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Gunfray");
    }

    /// <summary>The folder named on the command line, or the default.</summary>
    public static string Resolve(string? fromFlag) =>
        string.IsNullOrWhiteSpace(fromFlag) ? Default() : Path.GetFullPath(fromFlag);
}
