namespace Gunfray.Core;

/// <summary>Bot difficulty grades; each indexes the difficulty table's arrays.</summary>
public enum BOT_DIFFICULTY
{
    BAD = 0,
    NORMAL = 1,
    GOOD = 2,
}
