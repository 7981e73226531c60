namespace Gunfray.Core;

/// <summary>The two game modes: all-vs-all (timed, respawns) and royale (last one standing).</summary>
public enum GAME_MODE
{
    ALL = 0,
    ROYALE = 1,
}
