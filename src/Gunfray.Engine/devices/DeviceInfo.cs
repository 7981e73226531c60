using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Gunfray.Engine;

/// <summary>
/// Device and application facts: an identifier made once and kept in the data folder ("device-id"),
/// model, operating system, system language, internet reachability, version, and opening an address.
/// </summary>
public sealed class DeviceInfo
{
    public const string IdFileName = "device-id";

    /// <summary>The schemes the game opens: its web pages, the support mail and the store page.</summary>
    public static readonly IReadOnlySet<string> AllowedSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        { "https", "http", "mailto", "market" };

    readonly EngineLog _log;
    readonly TimeProvider _clock;
    string? _id;

    public DeviceInfo(string dataDirectory, EngineLog log, TimeProvider clock)
    {
        DataDirectory = dataDirectory;
        _log = log;
        _clock = clock;
        UrlOpener = OpenWithSystem;
    }

    public string DataDirectory { get; }

    /// <summary>32 hexadecimal digits, made on first use and kept in the data folder.</summary>
    public string UniqueIdentifier => _id ??= LoadOrCreateId();

    /// <summary>The machine's product name where the system tells it, else the operating system's description.</summary>
    public string Model { get; set; } = DescribeMachine();

    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;

    /// <summary>The interface language's English name ("English", "Spanish"); "Unknown" without one.</summary>
    public string SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Whether the internet is thought reachable: from the network interfaces, unless a test sets it.</summary>
    public bool InternetReachable { get => _internetReachable ?? NetworkReachability.FromInterfaces(); set => _internetReachable = value; }

    bool? _internetReachable;

    /// <summary>The game's version, without build metadata ("1.0.0").</summary>
    public string ApplicationVersion { get; } = VersionOf(typeof(DeviceInfo).Assembly);

    /// <summary>Queues work for the main thread: an opener that fails after it started reports there.</summary>
    public Action<Action>? MainThread { get; set; }

    Action<UrlOpenFailure>? _failedLater;

    /// <summary>Why the last <see cref="OpenUrl"/> that answered false could not open its address.</summary>
    public UrlOpenFailure LastOpenFailure { get; private set; }

    /// <summary>How an allowed address is opened; tests put a recorder here. True when it was handed over; a false answer is logged by <see cref="OpenUrl"/>.</summary>
    public Func<string, bool> UrlOpener { get; set; }

    /// <summary>Opens an address with the system's handler; only http(s), mailto and market addresses. A refusal or a failure is one error line.</summary>
    /// <param name="failedLater">Runs on the main thread when the system's opener started but then gave up, with why.</param>
    public bool OpenUrl(string? url, Action<UrlOpenFailure>? failedLater = null)
    {
        if (string.IsNullOrWhiteSpace(url) || SchemeOf(url) is not { } scheme || !AllowedSchemes.Contains(scheme) || url.Any(char.IsControl))
        {
            _log.Error($"Refused to open '{url}': only {string.Join(", ", AllowedSchemes)} addresses are opened.");
            LastOpenFailure = UrlOpenFailure.Refused;
            return false;
        }
        _failedLater = failedLater;
        LastOpenFailure = UrlOpenFailure.Failed;
        try
        {
            if (UrlOpener(url)) return true;
        }
        finally
        {
            _failedLater = null;
        }
        _log.Error(LastOpenFailure == UrlOpenFailure.NoOpener
            ? $"Could not open '{url}': there is no {Opener} on this system."
            : $"Could not open '{url}'.");
        return false;
    }

    /// <summary>The system's opener, looked up on the PATH.</summary>
    public const string Opener = "xdg-open";

    /// <summary>The opener program started by <see cref="OpenWithSystem"/>; tests name a stand-in.</summary>
    public string OpenerProgram { get; set; } = Opener;

    /// <summary>xdg-open's status when no program takes the address ("a required tool could not be found").</summary>
    const int NoProgramStatus = 3;

    /// <summary>The scheme of an address, lower case ("mailto"), or null when it has none.</summary>
    public static string? SchemeOfAddress(string url) => SchemeOf(url)?.ToLowerInvariant();

    /// <summary>The scheme of an address ("https" of "https://..."), or null when it does not start with one.</summary>
    static string? SchemeOf(string url)
    {
        int colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !char.IsAsciiLetter(url[0])) return null;
        for (int i = 1; i < colon; i++)
            if (!char.IsAsciiLetterOrDigit(url[i]) && url[i] is not ('+' or '-' or '.')) return null;
        return url[..colon];
    }

    public static string LanguageOf(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, c) && !Equals(c.Parent, CultureInfo.InvariantCulture)) c = c.Parent;
        if (Equals(c, CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.Name)) return "Unknown";
        return c.EnglishName;
    }

    /// <summary>An assembly's version without build metadata.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }

    /// <summary>Hands the address to the system's opener; the default <see cref="UrlOpener"/>.</summary>
    public bool OpenWithSystem(string url)
    {
        // An argument list, never a shell: the address cannot become a command.
        var start = new ProcessStartInfo { FileName = OpenerProgram, UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            var p = Process.Start(start);
            if (p == null) return false;
            WatchExit(p, url, _failedLater);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            // OpenUrl writes the one error line; the reason goes to the log file.
            _log.Detail($"Could not start the system's opener for '{url}': {e.Message}");
            // Not found on the PATH (ENOENT on Unix, ERROR_FILE_NOT_FOUND on Windows): say what is missing.
            if (e is Win32Exception { NativeErrorCode: 2 }) LastOpenFailure = UrlOpenFailure.NoOpener;
            return false;
        }
    }

    /// <summary>The opener hands the address on and exits; a non-zero status means nothing could take it.</summary>
    void WatchExit(Process p, string url, Action<UrlOpenFailure>? failedLater)
    {
        var post = MainThread;
        _ = p.WaitForExitAsync().ContinueWith(_ =>
        {
            int code = p.ExitCode;
            p.Dispose();
            if (code == 0 || post == null) return;
            post(() =>
            {
                bool noProgram = code == NoProgramStatus;
                _log.Error(noProgram
                    ? $"Could not open '{url}': no program on this system takes such an address ({Opener} status {code})."
                    : $"Could not open '{url}': the system's opener gave up (status {code}).");
                failedLater?.Invoke(noProgram ? UrlOpenFailure.NoProgram : UrlOpenFailure.Failed);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Why this run could not read the identifier kept in the data folder, or null when it read it (or there was none).</summary>
    public string? IdentifierProblem { get; private set; }

    /// <summary>True when this run made the identifier: none could be read from the file or its backup.</summary>
    public bool IdentifierIsNew { get; private set; }

    string LoadOrCreateId()
    {
        var path = Path.Combine(DataDirectory, IdFileName);
        var bak = AtomicFile.BackupPath(path);
        // A folder in the file's place would make every launch another identifier, and so another account.
        foreach (var place in new[] { path, bak })
            if (Directory.Exists(place)) SetFolderAside(place);
        bool hadFile = File.Exists(path) || File.Exists(bak);
        if (AtomicFile.TryLoad(path, ParseId, _log, _clock, out var id))
        {
            // The identifier is the account: the file and its backup are kept alike, so either alone is enough.
            Keep(path, id, File.Exists(path) ? null : "the backup");
            Keep(bak, id, null);
            return id;
        }
        if (hadFile) IdentifierProblem ??= "the device identifier and its backup could not be read";
        // 128 random bits, never derived from the hardware.
        id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        IdentifierIsNew = true;
        // A damaged file that could not be set aside is left for the user; this run uses a fresh identifier.
        if (File.Exists(path)) return id;
        Keep(path, id, null);
        Keep(bak, id, null);
        return id;
    }

    /// <summary>Writes the identifier to <paramref name="file"/> unless it already holds it.</summary>
    void Keep(string file, string id, string? restoredFrom)
    {
        try
        {
            if (File.Exists(file) && ParseIdOrNull(File.ReadAllText(file)) == id) return;
            if (File.Exists(file)) return; // unreadable and not set aside: left for the user, never written over
            AtomicFile.WriteAllText(file, id + "\n");
            if (restoredFrom != null) _log.Info($"The device identifier was put back from {restoredFrom}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not keep the device identifier in {Path.GetFileName(file)}: {e.Message}");
        }
    }

    void SetFolderAside(string place)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{place}.bad-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{place}.bad-{stamp}-{n}";
        try
        {
            Directory.Move(place, target);
            IdentifierProblem = $"{Path.GetFileName(place)} was a folder, kept as {Path.GetFileName(target)}";
            _log.Error($"The device identifier {IdentifierProblem}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IdentifierProblem = $"{Path.GetFileName(place)} is a folder and cannot be moved ({e.Message})";
            _log.Error($"The device identifier {IdentifierProblem}.");
        }
    }

    static string? ParseIdOrNull(string text)
    {
        try
        {
            return ParseId(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static string DescribeMachine()
    {
        try
        {
            const string product = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(product) && File.ReadAllText(product).Trim() is { Length: > 0 } name) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.OSDescription;
    }

    static string ParseId(string text)
    {
        var id = text.Trim();
        if (id.Length != 32 || !id.All(Uri.IsHexDigit)) throw new FormatException("not a device identifier");
        return id.ToLowerInvariant();
    }
}
