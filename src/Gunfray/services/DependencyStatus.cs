namespace Gunfray.Services;

/// <summary>The outcome of the app services' dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDataFolder = 1,
    UnavailableMissingFiles = 2,
    UnavailableOther = 3,
}
