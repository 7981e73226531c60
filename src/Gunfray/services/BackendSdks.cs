using Gunfray.Engine;

namespace Gunfray.Services;

/// <summary>Picks the backend: an HTTP server when an address is set, else the embedded one.</summary>
public static class BackendSdks
{
    public const string AddressVariable = "GUNFRAY_BACKEND";

    /// <summary>
    /// The address comes from the command line (--backend), else GUNFRAY_BACKEND, else the build setting;
    /// none means the embedded backend. Throws <see cref="ArgumentException"/> for an address that is not http(s).
    /// </summary>
    public static IBackendSdk Create(GameEngine engine, string? commandLine, string? buildSetting)
    {
        var address = FirstSet(commandLine, Environment.GetEnvironmentVariable(AddressVariable), buildSetting);
        if (address == null) return new EmbeddedBackendSdk(engine);
        return new HttpBackendSdk(engine, ParseAddress(address));
    }

    public static Uri ParseAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The backend address '{address}' is not an http:// or https:// address.");
        return uri;
    }

    static string? FirstSet(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v))?.Trim();
}
