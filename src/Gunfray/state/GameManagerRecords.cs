using Gunfray.Core;

namespace Gunfray.State;

/// <summary>The records' shortcuts that read the live game state (the plain forms live in core).</summary>
public static class GameManagerRecords
{
    /// <summary>Takes the stored form of every record of the game state.</summary>
    public static void LoadFrom(this SaveData data, GameManager gm) =>
        data.LoadFrom(gm.GetPlayerData(), gm.GetSettings(), gm.GetBoostRewarded(), gm.GetExpSacRewarded(),
            gm.GetSacCustomizeRewarded(), gm.GetMapRewarded(), gm.GetNoAds());

    /// <summary>Takes the stored form of the current engine's game state.</summary>
    public static void LoadFromGameManager(this SaveData data) => data.LoadFrom(GameManager.Instance);

    /// <summary>The skin offered for a level-up, marked new on the live player's record.</summary>
    public static string? GetSkinAndPriceForLevel(this ScriptableSkinLevel levels, int level, out int amount)
    {
        var gm = GameManager.Instance;
        return levels.GetSkinAndPriceForLevel(level, gm.spriteDictionary, gm.GetPlayerData(), out amount);
    }

    /// <summary>Whether the player owns the map chosen in the current engine's game state.</summary>
    public static bool IsCurrentMapUnlocked(this PlayerData player) => player.IsMapUnlocked(GameManager.Instance.GetMap());
}
