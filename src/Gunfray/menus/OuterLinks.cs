using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Shell;

namespace Gunfray.Menus;

/// <summary>
/// The settings screen's addresses outside the game: the store page, the support e-mail and the terms
/// page, all build settings. They go to the system's opener as one argument; a failure is one log line
/// (the device layer's) and a short pop-up.
/// </summary>
public static class OuterLinks
{
    public const string Rule = "______________________";

    /// <summary>
    /// "mailto:" with the subject and body percent-encoded: raw line feeds and blanks make an address that
    /// no mail client (and not the opener) accepts.
    /// </summary>
    public static string SupportMail(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>Three blank lines for the player's words, then the device and the version under a rule.</summary>
    public static string MailBody(string deviceModel, string operatingSystem, string version) =>
        "\n\n\n" + Rule + "\nSent from: " + deviceModel + ", " + operatingSystem + "\n Game version: " + version + "\n" + Rule;

    public static string MailSubject(Localization texts) => texts.GetString("Mail.Subject") + " Gunfray";

    /// <summary>Opens an address; false (after the log line and a pop-up) when the system could not. An opener that gives up later says so the same way.</summary>
    public static bool Open(GameEngine engine, string url)
    {
        if (engine.Device.OpenUrl(url, why => Failed(engine, url, why))) return true;
        Failed(engine, url, engine.Device.LastOpenFailure);
        return false;
    }

    /// <summary>The text key of what the player is told: what is missing when a program is, else to try later.</summary>
    public static string FailureKey(string url, UrlOpenFailure why) => why switch
    {
        UrlOpenFailure.NoOpener => "Links.NoOpener",
        UrlOpenFailure.NoProgram => DeviceInfo.SchemeOfAddress(url) switch
        {
            "mailto" => "Links.NoMailProgram",
            "market" => "Links.NoStoreApp",
            _ => "Links.NoBrowser",
        },
        _ => "Links.OpenFailedDesc",
    };

    // A notice, not a question: one button.
    static void Failed(GameEngine engine, string url, UrlOpenFailure why)
    {
        var texts = GameManager.LocalizationOf(engine);
        PopUpManager.Of(engine)?.PromptPopUp(texts.GetString("Links.OpenFailed"), texts.GetString(FailureKey(url, why)), null, null, "PopUp.Ok", null);
    }
}
