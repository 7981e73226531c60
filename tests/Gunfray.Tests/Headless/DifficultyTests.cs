/*
 * Checks how recent results lead to a suggested change of difficulty, how the choice and the
 * results survive in the preferences, and which guns random drops may give. The suggestion rows
 * are written as short texts that R turns into results, oldest first, before Suggest judges them.
 * The preferences test writes through one Preferences object and reads through a second on the
 * same folder, so it sees only what was saved. The drop test builds a match world and compares the
 * guns drawn with the designer's order.
 */
using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using static Gunfray.Core.MATCH_DIFFICULTY;

namespace Gunfray.Tests.Headless;

public class DifficultyTests
{
    // A result is written MODE:PLACING/CHARACTERS:MARGIN at the difficulty of the row unless it names another (@LEVEL).
    static DifficultySuggestion.Result R(string s, MATCH_DIFFICULTY level)
    {
        // "ALL:1/20:5@EASY" splits at '@' into the result and its level, then into ALL, 1, 20 and
        // 5: first of 20 with a margin of 5, at EASY. "ROYALE:1/10" has no fourth part, so its
        // margin is 0.
        var at = s.Split('@');
        var f = at[0].Split(':', '/');
        return new(Enum.Parse<GAME_MODE>(f[0]), at.Length > 1 ? Enum.Parse<MATCH_DIFFICULTY>(at[1]) : level,
            int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f.Length > 3 ? int.Parse(f[3], CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// The rows sit on both sides of each limit. An all-vs-all win counts with a margin of 3 but
    /// not 2, and a royale win counts with no margin. Place 11 of 20 is in the bottom half, place
    /// 10 is not; in a royale of 10, place 8 is among the first three out, place 7 is not. A null
    /// means no suggestion.
    /// </summary>
    [Theory]
    // Three runaway all-vs-all wins, or three royale wins, or a mix: one step up.
    [InlineData(NORMAL, "ALL:1/20:5 ALL:1/20:3 ALL:1/20:8", HARD)]
    [InlineData(EASY, "ROYALE:1/10 ROYALE:1/10 ROYALE:1/10", NORMAL)]
    [InlineData(EASY, "ROYALE:1/10 ALL:1/20:4 ROYALE:1/10", NORMAL)]
    // A narrow win breaks the run; so does a loss; two in a row are not enough.
    [InlineData(NORMAL, "ALL:1/20:5 ALL:1/20:2 ALL:1/20:8", null)]
    [InlineData(NORMAL, "ALL:1/20:5 ALL:2/20:-1 ALL:1/20:8", null)]
    [InlineData(NORMAL, "ALL:1/20:5 ALL:1/20:5", null)]
    // Only the last three count.
    [InlineData(NORMAL, "ALL:9/20 ALL:1/20:5 ALL:1/20:5 ALL:1/20:5", HARD)]
    // Three royales among the first three out, or all-vs-alls in the bottom half: one step down.
    [InlineData(HARD, "ROYALE:10/10 ROYALE:8/10 ROYALE:9/10", NORMAL)]
    [InlineData(NORMAL, "ALL:11/20 ALL:20/20 ROYALE:10/10", EASY)]
    [InlineData(NORMAL, "ROYALE:10/10 ROYALE:7/10 ROYALE:9/10", null)]
    [InlineData(NORMAL, "ALL:10/20 ALL:20/20 ALL:20/20", null)]
    // Never beyond either end.
    [InlineData(HARD, "ALL:1/20:9 ALL:1/20:9 ALL:1/20:9", null)]
    [InlineData(EASY, "ROYALE:10/10 ROYALE:10/10 ROYALE:10/10", null)]
    // Results at another difficulty do not count: a change starts the count again.
    [InlineData(HARD, "ALL:20/20@NORMAL ALL:20/20 ALL:20/20", null)]
    [InlineData(NORMAL, "ALL:1/20:5@EASY ALL:1/20:5@EASY ALL:1/20:5@EASY", null)]
    public void The_last_three_results_suggest_one_step_or_none(MATCH_DIFFICULTY now, string results, MATCH_DIFFICULTY? expected)
    {
        var recent = results.Split(' ').Select(s => R(s, now)).ToList();
        Assert.Equal(expected, DifficultySuggestion.Suggest(recent, now));
    }

    [Fact]
    public void Results_and_the_choice_live_in_the_preferences_and_a_damaged_entry_is_skipped()
    {
        var dir = Directory.CreateTempSubdirectory("gunfray-difficulty-").FullName;
        try
        {
            var prefs = new Preferences(dir, new EngineLog(null, false, TimeProvider.System), TimeProvider.System);
            Assert.Equal(NORMAL, DifficultyChoice.Get(prefs));
            prefs.SetString(DifficultyChoice.PreferenceKey, "NIGHTMARE");
            // A stored name that is no difficulty reads as NORMAL, the same as no entry at all.
            Assert.Equal(NORMAL, DifficultyChoice.Get(prefs));
            // The first step goes from NORMAL down to EASY; the second has nowhere to go and
            // returns false, leaving the choice at EASY.
            Assert.True(DifficultyChoice.Step(prefs, harder: false));
            Assert.False(DifficultyChoice.Step(prefs, harder: false));

            // Ten wins with margins 0 to 9, so the margin tells which results were kept.
            for (int i = 0; i < 10; i++) DifficultySuggestion.Add(prefs, new(GAME_MODE.ALL, EASY, 1, 20, i));
            // The damaged entry has "x" for its placing and is added last, where it would be the
            // newest result if it were not skipped.
            prefs.SetString(DifficultySuggestion.PreferenceKey, prefs.GetString(DifficultySuggestion.PreferenceKey) + ";ALL,EASY,x,20,1");
            prefs.Save();
            var again = new Preferences(dir, new EngineLog(null, false, TimeProvider.System), TimeProvider.System);
            Assert.Equal(EASY, DifficultyChoice.Get(again));
            var kept = DifficultySuggestion.Recent(again);
            Assert.Equal(2 * DifficultySuggestion.InARow, kept.Count);
            // The newest result is kept and the oldest are dropped. The last three margins are 7,
            // 8 and 9, clear wins at EASY, hence the step up to NORMAL below.
            Assert.Equal(9, kept[^1].Margin);
            Assert.Equal(NORMAL, DifficultySuggestion.Suggest(kept, EASY));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_random_drops_are_the_first_six_guns_of_the_designer_order_and_hold_the_uzi()
    {
        using var w = new PopulationWorld(GAME_MODE.ALL, new MatchSceneSettings { VsEnemies = 0, SpawnPoints = [] });
        var order = ScriptableWeapons.Load(w.Engine.Resources.Directory).DropOrder;
        Assert.Contains(WEAPON_TYPE.UZI, order.Take(DropManager.RandomWeaponTemplates));
        var dm = w.Parts.DropManager;
        // The templates do not expose their type directly here, so one of each is placed in the
        // scene and read, which also proves they stand in the designer's order.
        var samples = dm.weaponDrops.Select(t => w.H.Scene.Instantiate(t).GetComponent<WeaponDrop>()!).ToList();
        Assert.Equal(order, samples.Select(d => d.type));

        w.H.Step();
        // The samples and the opening stock are already in the scene, so they are noted here and
        // left out of the drawn guns.
        var before = w.H.Scene.FindObjectsOfType<WeaponDrop>().ToHashSet();
        for (int i = 0; i < 300; i++) dm.InstantiateRandomWeapon();
        var drawn = w.H.Scene.FindObjectsOfType<WeaponDrop>().Where(d => !before.Contains(d)).Select(d => d.type).ToHashSet();
        // With 300 draws a missing gun is practically ruled out if the six are about equally
        // likely. Sorting makes the order of drawing irrelevant, and joined strings show both sets
        // in full on failure.
        Assert.Equal(string.Join(" ", order.Take(DropManager.RandomWeaponTemplates).Order()), string.Join(" ", drawn.Order()));
    }
}
