namespace Gunfray.Services;

/// <summary>A message for the player: a localization key and the values of its placeholders.</summary>
public sealed record PlayerNotice(string Key, params object[] Args);
