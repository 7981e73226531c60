namespace Gunfray.Engine;

/// <summary>Why an address was not opened, so the player can be told what is missing.</summary>
public enum UrlOpenFailure
{
    /// <summary>Not an address the game opens (a scheme it does not use).</summary>
    Refused,

    /// <summary>The system's opener itself (xdg-open) is not installed.</summary>
    NoOpener,

    /// <summary>The opener ran but found no program for this kind of address (no browser, no mail program).</summary>
    NoProgram,

    /// <summary>Anything else: the opener could not be started or gave up.</summary>
    Failed,
}
