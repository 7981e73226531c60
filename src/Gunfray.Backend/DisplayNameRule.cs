namespace Gunfray.Backend;

/// <summary>The rule of <see cref="DisplayNameRules"/> a name breaks, so the player can be told which.</summary>
public enum DisplayNameRule
{
    TooShort,
    TooLong,
    Characters,
    Reserved,
    Profane,
}
