using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.State;

/// <summary>The records' shortcuts that read the live game state (the plain forms live in core).</summary>
public static class GameManagerRecords
{
    /// <summary>Takes the stored form of every record of the game state.</summary>
    public static void LoadFrom(this SaveData data, GameManager gm) =>
        data.LoadFrom(gm.GetPlayerData(), gm.GetSettings(), gm.GetBoostRewarded(), gm.GetExpSacRewarded(),
            gm.GetSacCustomizeRewarded(), gm.GetMapRewarded(), gm.GetNoAds());

    /// <summary>Takes the stored form of an engine's game state.</summary>
    public static void LoadFromGameManager(this SaveData data, GameEngine engine) => data.LoadFrom(GameManager.Require(engine));

    /// <summary>The skin offered for a level-up, marked new on the live player's record.</summary>
    public static string? GetSkinAndPriceForLevel(this ScriptableSkinLevel levels, GameEngine engine, int level, out int amount)
    {
        var gm = GameManager.Require(engine);
        return levels.GetSkinAndPriceForLevel(level, gm.spriteDictionary, gm.GetPlayerData(), out amount);
    }

    /// <summary>Whether the player owns the map chosen in an engine's game state.</summary>
    public static bool IsCurrentMapUnlocked(this PlayerData player, GameEngine engine) => player.IsMapUnlocked(GameManager.Require(engine).GetMap());
}
