/*
 * Copies a live Settings into plain fields for storage; the Settings constructor that takes this
 * type reads them back and replaces an unknown language or scheme.
 */
namespace Gunfray.Core;

/// <summary>Stored form of <see cref="Settings"/>; <c>ct</c> is the control scheme's value.</summary>
public sealed class SerializableSettings
{
    public int language;
    /// <summary>
    /// This and the two true flags start as in a new Settings, not at zero or false.
    /// </summary>
    public float volume = Settings.DefaultVolume;
    public bool sfxMuted;
    public bool musicMuted;
    public bool notifSubscribed = true;
    public int ct;
    public bool vibrate = true;

    public SerializableSettings() { }

    public SerializableSettings(Settings s)
    {
        language = s.GetSelectedLanguage();
        volume = s.GetVolume();
        sfxMuted = s.GetMuteSFX();
        musicMuted = s.GetMuteMusic();
        notifSubscribed = s.GetNotifSubscription();
        ct = (int)s.GetControlType();
        vibrate = s.GetVibrate();
    }
}
