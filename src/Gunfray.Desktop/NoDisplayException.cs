namespace Gunfray.Desktop;

/// <summary>The window could not open: there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public const string Advice =
        "error: no display was found, so the window cannot open. Run it on a desktop, or in a virtual display: xvfb-run -a dotnet run -c Release --project src/Gunfray.Desktop";

    public NoDisplayException() : base(Advice) { }
}
