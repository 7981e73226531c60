using System.Globalization;

namespace Gunfray.Server;

/// <summary>The server's own command-line settings; the host reads the rest (--urls and the like).</summary>
public sealed class ServerSettings
{
    /// <summary>Also read from GUNFRAY_SERVER_DB, which keeps a database password off the process list.</summary>
    public string Database { get; set; } = Environment.GetEnvironmentVariable("GUNFRAY_SERVER_DB") is { Length: > 0 } db ? db : "sqlite:gunfray-backend.db";

    /// <summary>Logins allowed per client address per minute.</summary>
    public int LoginsPerMinute { get; set; } = 30;

    /// <summary>Requests allowed per session ticket per second (with a burst of twice that).</summary>
    public int RequestsPerSecond { get; set; } = 20;

    public long MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Reads --db, --login-limit, --request-limit and --max-body; leaves every other argument to the host.</summary>
    public static ServerSettings Parse(string[] args, out string[] rest)
    {
        var s = new ServerSettings();
        var others = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--db": s.Database = Value(); break;
                case "--login-limit": s.LoginsPerMinute = Positive(args[i], Value()); break;
                case "--request-limit": s.RequestsPerSecond = Positive(args[i], Value()); break;
                case "--max-body": s.MaxBodyBytes = Positive(args[i], Value()); break;
                default: others.Add(args[i]); break;
            }
        }
        rest = [.. others];
        return s;
    }

    static int Positive(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{option} takes a whole number above 0, not \"{text}\".");
}
