/*
 * Loads the game's catalogues through GameData.Load, once as shipped and once for each fault
 * planted in a copy. The test framework builds a new instance for each case, so the constructor
 * gives each one its own folder, which Dispose removes. A fault case damages one file there and
 * uses the folder twice: first straight through GameData.Load, which must throw, then through a
 * GameManager started in an engine, which must log one error and ask to quit.
 */
using System.Text.Json.Nodes;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The shipped folder is only read; damage goes to the copy in _dir.
    /// </summary>
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "data");
    readonly string _dir = Directory.CreateTempSubdirectory("gunfray-data-").FullName;

    public DataFileTests()
    {
        // Only files at the top of the data folder are copied, which leaves out subfolders such as
        // the maps.
        foreach (var f in Directory.GetFiles(Shipped)) File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file is parsed, changed as a tree and written back without indentation. The original
    /// line numbers are lost that way, so faults made here are recognised by field or wording, not
    /// by line.
    /// </summary>
    void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_dir, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void The_shipped_catalogues_load_and_fit_together()
    {
        var data = GameData.Load(Shipped);
        var counts = data.skinDictionary.SkinCounts();
        Assert.True(counts.Length >= 4);
        Assert.All(counts, c => Assert.True(c >= 12));
        Assert.Equal("m!r&tt*u(~", data.buildSettings.saveFilePassword);
        // The password has to load, yet must not appear when the settings are printed, for
        // instance into a log.
        Assert.DoesNotContain("m!r&tt*u(~", data.buildSettings.ToString(), StringComparison.Ordinal);

        // Free skins are the first four; each model's priced skins come at rising levels and prices, and
        // no two skins share a level: a level-up presents one skin, so a second one there would never be shown.
        var levels = data.skinLevels.skinsLevels.SelectMany(m => m.skinsLevels.Select((l, i) => (l, i))).ToList();
        Assert.All(levels.Where(x => x.i < 4), x => Assert.Equal((0, 0), (x.l.level, x.l.amount)));
        // The levels of all models are gathered into one list, so the check for duplicates works
        // across models and not just within one.
        var paid = levels.Where(x => x.i >= 4).Select(x => x.l.level).ToList();
        Assert.Equal(paid.Count, paid.Distinct().Count());
        Assert.All(paid, l => Assert.InRange(l, 1, 40));
        // Index 4 is the first priced skin, so comparing starts at 5, where the previous entry is
        // priced too. Levels must rise strictly, while two neighbours may cost the same.
        foreach (var model in data.skinLevels.skinsLevels)
            for (int i = 5; i < model.skinsLevels.Length; i++)
            {
                Assert.True(model.skinsLevels[i].level > model.skinsLevels[i - 1].level);
                Assert.True(model.skinsLevels[i].amount >= model.skinsLevels[i - 1].amount);
            }
        Assert.Equal(0, data.mapCost.cost[0]);
        Assert.All(data.mapCost.cost.Skip(1), c => Assert.InRange(c, 50, 1000));

        // Every skin of a model looks different.
        foreach (var model in data.skinDictionary.skins)
            Assert.Equal(model.skin.Length, model.skin.Distinct().Count());
    }

    /// <summary>
    /// File, the name of the fault as the switch in the test knows it, and a piece of text the
    /// message must contain.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { GameData.SkinDictionaryFile, "missing", "is missing" },
        { GameData.SkinDictionaryFile, "unknown field", "colour" },
        { GameData.SkinDictionaryFile, "missing field", "hatTex" },
        { GameData.SkinLevelsFile, "wrong type", "level" },
        { GameData.SkinLevelsFile, "one entry short", "model 1 has 11 entries" },
        { GameData.MapCostFile, "null", "cost" },
        { GameData.MapCostFile, "four maps", "4 prices" },
        { GameData.SpriteDictionaryFile, "not JSON", "line" },
        { GameData.SkinDictionaryFile, "three skins", "at least 4" },
        { BuildSettings.FileName, "empty password", "saveFilePassword is empty" },
        { BuildSettings.FileName, "failure rate above 1", "field adFailureRate" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_data_file_stops_start_up_naming_the_file_and_the_fault(string file, string fault, string said)
    {
        var path = Path.Combine(_dir, file);
        switch (fault)
        {
            case "missing": File.Delete(path); break;
            case "unknown field": Edit(file, n => n["skins"]![0]!["skin"]![0]!["colour"] = "red"); break;
            case "missing field": Edit(file, n => n["skins"]![0]!["skin"]![0]!.AsObject().Remove("hatTex")); break;
            case "wrong type": Edit(file, n => n["skinsLevels"]![0]!["skinsLevels"]![5]!["level"] = "five"); break;
            // Removing index 11 takes the twelfth entry from the model at index 1 and leaves 11,
            // the count the message must give, against the 12 or more skins that model has.
            case "one entry short": Edit(file, n => n["skinsLevels"]![1]!["skinsLevels"]!.AsArray().RemoveAt(11)); break;
            case "null": File.WriteAllText(path, """{"cost": null}"""); break;
            case "four maps": File.WriteAllText(path, """{"cost": [0, 1, 2, 3]}"""); break;
            case "not JSON": File.WriteAllText(path, "{\n  \"sac\": \"icon/sac\",\n  oops\n}"); break;
            case "three skins":
                // Trims the third model's skins from the end until three are left, one below the
                // minimum of four.
                Edit(file, n => { var a = n["skins"]![2]!["skin"]!.AsArray(); while (a.Count > 3) a.RemoveAt(a.Count - 1); });
                break;
            case "empty password": Edit(file, n => n["saveFilePassword"] = ""); break;
            case "failure rate above 1": Edit(file, n => n["adFailureRate"] = 1.5); break;
        }

        var e = Assert.Throws<DataFileException>(() => GameData.Load(_dir));
        Assert.Equal(file, e.File);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);

        // The same damaged folder now serves as the engine's resource folder, to show that the
        // exception caught above becomes an orderly refusal at start-up.
        using var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = Path.Combine(_dir, "user"), ResourceDirectory = _dir, LogToConsole = false, ThrowComponentErrors = true,
        });
        engine.Scenes.Register("Startup", s => s.CreateObject("GameManager").AddComponent<GameManager>());
        engine.Scenes.LoadSceneNow("Startup");
        // No manager is available after the refusal, so nothing can go on with half-loaded data.
        Assert.Null(GameManager.Of(engine));
        Assert.True(engine.QuitRequested);
        // Exactly one such error line may be logged, and it must name the file without a stack
        // trace.
        var line = Assert.Single(engine.Log.Recent, l => l.StartsWith("ERROR Cannot start", StringComparison.Ordinal));
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", line, StringComparison.Ordinal);
    }
}
