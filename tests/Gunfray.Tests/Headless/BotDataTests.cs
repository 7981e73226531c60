/*
 * Checks the data that shapes the bots: the difficulty tables and the two lists that names are
 * made from. Some tests build small tables or JSON in code to reach exact limits and faults, and
 * others load the data files that lie beside the test program. Reading has two steps, parsing and
 * then Check, and a fault in either must surface as a DataFileException that names it.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class BotDataTests
{
    static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Only the chances matter to the roll tests; the other fields are filled with neutral values.
    /// </summary>
    static DifficultyLevel Table(params float[] chances) => new() { level = MATCH_DIFFICULTY.NORMAL, diffChance = chances, playerDamage = 1f, royalePlayerDamage = 1f };

    /// <summary>
    /// A sound set of levels without the outer braces. The rows that use it put one fault in front
    /// and add the closing brace, so that fault is the only one.
    /// </summary>
    const string Levels = """
        "levels":[{"level":"EASY","diffChance":[60,40,0],"playerDamage":1,"royalePlayerDamage":1},{"level":"NORMAL","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1},{"level":"HARD","diffChance":[0,40,60],"playerDamage":1,"royalePlayerDamage":1}]
        """;

    /// <summary>
    /// The running sums of 30, 50 and 20 are 30, 80 and 100. A roll equal to a sum still belongs to
    /// that grade, so 30 gives BAD and 30.5 gives NORMAL.
    /// </summary>
    [Theory]
    [InlineData(0f, BOT_DIFFICULTY.BAD)]
    [InlineData(30f, BOT_DIFFICULTY.BAD)]
    [InlineData(30.5f, BOT_DIFFICULTY.NORMAL)]
    [InlineData(80f, BOT_DIFFICULTY.NORMAL)]
    [InlineData(80.5f, BOT_DIFFICULTY.GOOD)]
    [InlineData(100f, BOT_DIFFICULTY.GOOD)]
    public void A_roll_picks_the_first_grade_whose_running_sum_reaches_it(float roll, BOT_DIFFICULTY expected)
    {
        Assert.Equal(expected, Table(30, 50, 20).DifficultyForRoll(roll));
    }

    [Fact]
    public void A_roll_beyond_chances_that_sum_short_picks_nothing()
    {
        // These chances reach only 80, so a roll of 90 passes every sum and the result is null
        // rather than the last grade.
        Assert.Null(Table(30, 30, 20).DifficultyForRoll(90f));
    }

    [Fact]
    public void The_shipped_tables_load_and_make_bad_bots_slower_than_good_ones()
    {
        var d = ScriptableEnemyDifficulty.Load(DataDir);
        // Each row must sum to 100, or a high roll could find no grade.
        foreach (var level in d.levels) Assert.Equal(100f, level.diffChance.Sum(), 3);
        // A harder level draws no more of the weakest grade and no fewer of the strongest.
        for (int i = 1; i < d.levels.Length; i++)
            Assert.True(d.levels[i].diffChance[0] <= d.levels[i - 1].diffChance[0] && d.levels[i].diffChance[2] >= d.levels[i - 1].diffChance[2]);
        // Index 0 is the weakest grade, so both waiting times must fall strictly from one grade to
        // the next.
        Assert.True(d.timeBetweenUpdates[0] > d.timeBetweenUpdates[1] && d.timeBetweenUpdates[1] > d.timeBetweenUpdates[2]);
        Assert.True(d.timeWaitingShoot[0] > d.timeWaitingShoot[1] && d.timeWaitingShoot[1] > d.timeWaitingShoot[2]);

        var names = ScriptableBotNames.Load(DataDir);
        Assert.True(names.prefix.Length >= 15 && names.sufix.Length >= 15);
    }

    /// <summary>
    /// The first four rows break the levels: chances of 30, 50 and 10 that sum to 90, two chances
    /// instead of three, EASY and NORMAL swapped, and a single row. The others have a zero time, a
    /// negative time and an unknown field.
    /// </summary>
    [Theory]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,"levels":[{"level":"EASY","diffChance":[30,50,10],"playerDamage":1,"royalePlayerDamage":1},{"level":"NORMAL","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1},{"level":"HARD","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1}]}""", "EASY diffChance sums to 90")]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,"levels":[{"level":"EASY","diffChance":[50,50],"playerDamage":1,"royalePlayerDamage":1},{"level":"NORMAL","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1},{"level":"HARD","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1}]}""", "2 entries")]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,"levels":[{"level":"NORMAL","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1},{"level":"EASY","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1},{"level":"HARD","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1}]}""", "field levels[0].level")]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,"levels":[{"level":"EASY","diffChance":[30,50,20],"playerDamage":1,"royalePlayerDamage":1}]}""", "has 1 rows")]
    [InlineData("""{"timeBetweenUpdates":[1,0,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,""" + Levels + "}", "field timeBetweenUpdates[1]: is 0")]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,-1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,""" + Levels + "}", "field timeWaitingShoot[1]: is -1")]
    [InlineData("""{"timeBetweenUpdates":[1,1,1],"timeWaitingShoot":[1,1,1],"aimErrorDegrees":[1,1,1],"royaleFinaleSeconds":60,"speed":2,""" + Levels + "}", "speed")]
    public void A_faulty_difficulty_table_is_refused_with_its_fault(string json, string fault)
    {
        // Parsing and checking share one lambda because either step may be the one that refuses
        // the text.
        var e = Assert.Throws<DataFileException>(() => DataFile.Parse<ScriptableEnemyDifficulty>(json, ScriptableEnemyDifficulty.FileName).Check());
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_name_is_a_first_half_followed_directly_by_a_second_half()
    {
        var names = ScriptableBotNames.Load(DataDir);
        // A fixed seed, so each run draws the same names.
        var random = new RandomSource(3);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var n = names.GetRandomName(random);
            // Some first half must leave a remainder that is exactly a second half, so a space or
            // other joiner between them would fail.
            Assert.Contains(names.prefix, p => n.StartsWith(p, StringComparison.Ordinal) && names.sufix.Contains(n[p.Length..]));
            seen.Add(n);
        }
        Assert.True(seen.Count > 100, "names should vary");
    }

    [Fact]
    public void A_names_file_with_too_few_halves_is_refused()
    {
        // The second halves reach 15 entries, the least the shipped file is expected to have, so
        // the single first half is the fault to be reported.
        var few = new ScriptableBotNames { prefix = ["Big"], sufix = Enumerable.Range(0, 15).Select(i => "N" + i).ToArray() };
        Assert.Contains("prefix has 1 entries", Assert.Throws<DataFileException>(few.Check).Message);
    }
}
