using System.Globalization;
using System.Net;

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

    /// <summary>Proxies (addresses or networks) whose X-Forwarded-For names the client; none by default.</summary>
    public List<IPNetwork> KnownProxies { get; } = [];

    /// <summary>How often expired sessions are deleted.</summary>
    public TimeSpan SessionSweepInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Set by --help: print <see cref="Usage"/> and do nothing else.</summary>
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: Gunfray.Server [options]

          --db SPEC              sqlite:PATH or postgres:CONNECTION-STRING (default sqlite:gunfray-backend.db,
                                 or the GUNFRAY_SERVER_DB environment variable)
          --login-limit N        logins allowed per client address per minute (default 30)
          --request-limit N      requests allowed per session ticket per second, burst twice that (default 20)
          --max-body BYTES       largest request body accepted (default 1048576)
          --known-proxy ADDRESS  a proxy or load balancer (an address, or a network as 10.0.0.0/8) whose
                                 X-Forwarded-For header gives the client's address; may be repeated
          --urls URLS            addresses to listen on, separated by ";" (default http://localhost:5000)
          --environment NAME     the host's environment name
          --Section:Key=VALUE    any other host setting, e.g. --Logging:LogLevel:Default=Warning
          --help                 print this and exit
        """;

    /// <summary>
    /// Reads the server's own options and passes the host's (--urls, --environment, --Section:Key settings)
    /// on in <paramref name="rest"/>; anything else is refused, so a typing error never starts a server.
    /// </summary>
    public static ServerSettings Parse(string[] args, out string[] rest)
    {
        var s = new ServerSettings();
        var host = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?": s.Help = true; break;
                case "--db": s.Database = Value(); break;
                case "--login-limit": s.LoginsPerMinute = Positive(arg, Value()); break;
                case "--request-limit": s.RequestsPerSecond = Positive(arg, Value()); break;
                case "--max-body": s.MaxBodyBytes = Positive(arg, Value()); break;
                case "--known-proxy": s.KnownProxies.Add(Proxy(Value())); break;
                case "--urls" or "--environment":
                    host.Add(arg);
                    host.Add(Value());
                    break;
                default:
                    if (!IsHostSetting(arg)) throw new ArgumentException($"Unknown option \"{arg}\"; --help lists the options.");
                    host.Add(arg);
                    if (!arg.Contains('=')) host.Add(Value());
                    break;
            }
        }
        rest = [.. host];
        return s;
    }

    /// <summary>--urls=..., --environment=... or a configuration key with a section (--Logging:LogLevel:Default=Warning).</summary>
    static bool IsHostSetting(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2) return false;
        var key = arg.Split('=', 2)[0][2..];
        return (arg.Contains('=') && key is "urls" or "environment") || (key.Contains(':') && !key.StartsWith(':') && !key.EndsWith(':'));
    }

    static IPNetwork Proxy(string text)
    {
        if (IPNetwork.TryParse(text, out var network)) return network;
        if (IPAddress.TryParse(text, out var address)) return new IPNetwork(address, address.GetAddressBytes().Length * 8);
        throw new ArgumentException($"--known-proxy takes an address or a network (10.0.0.0/8), not \"{text}\".");
    }

    static int Positive(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{option} takes a whole number above 0, not \"{text}\".");
}
