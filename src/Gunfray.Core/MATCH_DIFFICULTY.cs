namespace Gunfray.Core;

/// <summary>The difficulty the player chooses for its matches; each is a row of the difficulty table.</summary>
public enum MATCH_DIFFICULTY
{
    EASY = 0,
    NORMAL = 1,
    HARD = 2,
}
