using Gunfray.Core;

namespace Gunfray.Services;

/// <summary>
/// What the app services need on this machine, checked off the main thread: a data folder they can
/// write in (made when missing), the game's data files and the interface fonts. Reads files only, so it
/// is safe beside the running frame.
/// </summary>
public sealed class AppServicesDependencies
{
    public const string ProbeName = ".app-services-probe";

    public required string DataDirectory { get; init; }

    public required string ResourceDirectory { get; init; }

    /// <summary>Files of the resource folder the game cannot run without.</summary>
    public IReadOnlyList<string> DataFiles { get; init; } =
    [
        BuildSettings.FileName, GameData.SkinDictionaryFile, GameData.SpriteDictionaryFile, GameData.SkinLevelsFile,
        GameData.MapCostFile, "Localization.csv",
    ];

    /// <summary>Font files, as full paths; the desktop's by default.</summary>
    public IReadOnlyList<string> FontFiles { get; init; } =
    [
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"),
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
    ];

    /// <summary>Runs the check on the thread pool.</summary>
    public Task<(DependencyStatus Status, string Detail)> CheckAndFixDependenciesAsync() => Task.Run(Check);

    public (DependencyStatus Status, string Detail) Check()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
            var probe = Path.Combine(DataDirectory, ProbeName + "-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DependencyStatus.UnavailableDataFolder, $"the data folder {DataDirectory} is not writable ({e.Message})");
        }
        var missing = DataFiles.Select(f => Path.Combine(ResourceDirectory, f)).Concat(FontFiles).Where(p => !File.Exists(p)).ToList();
        return missing.Count == 0
            ? (DependencyStatus.Available, "")
            : (DependencyStatus.UnavailableMissingFiles, "missing " + string.Join(", ", missing));
    }
}
