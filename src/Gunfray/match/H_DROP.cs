namespace Gunfray.Match;

/// <summary>What a health-or-armor pickup restores.</summary>
public enum H_DROP
{
    HEALTH = 0,
    ARMOR = 1,
}
