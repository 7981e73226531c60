/*
 * Runs the built desktop program headless on damaged designer data and checks its exit status, its
 * printed output and its log. DesktopCopy is a class fixture, so the tests of DataFaultTests share
 * one copied build; each damages a file in place, runs the copy with a user folder of its own and
 * puts the original text back in a finally block, without which the next test would start from
 * damaged data. DataRangeTests starts no process: it walks the data types by reflection for number
 * ranges, and compares the part counts of the game with those of the drawing code.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Gunfray.Bench;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.Scenes;
using Gunfray.Tests.Window;

namespace Gunfray.Tests.Headless;

/// <summary>A copy of the desktop build whose data files a test may damage.</summary>
public sealed class DesktopCopy : IDisposable
{
    /// <summary>
    /// Copies the build tree by swapping the source root for the temporary one in each path, so the
    /// layout below the root, data folder included, stays the same.
    /// </summary>
    public DesktopCopy()
    {
        var from = Path.GetDirectoryName(WindowRun.DesktopDll())!;
        Root = Directory.CreateTempSubdirectory("gunfray-build-").FullName;
        // Folders come first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, Root, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, Root, StringComparison.Ordinal));
    }

    public string Root { get; }

    /// <summary>
    /// The name is relative to the data folder and may hold a subfolder, as in "maps/Port.json".
    /// </summary>
    public string Data(string file) => Path.Combine(Root, "data", file);

    /// <summary>Runs the copied executable headless; its exit status and everything it printed.</summary>
    public (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(Root, "Gunfray.Desktop.dll"));
        // Each argument is added whole to ArgumentList, so a path with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null result counts as a run that did not end within 120 seconds and is thrown as a
        // timeout, so it cannot pass for an exit status.
        var run = ProcessOutput.Run(psi, TimeSpan.FromSeconds(120)) ?? throw new TimeoutException("the run did not end");
        // Standard output and standard error are joined, so a test that demands a single line
        // covers both streams.
        return (run.ExitCode, run.Stdout + run.Stderr);
    }

    public void Dispose()
    {
        // Removing the temporary folder is best effort: an IOException, such as from a file still
        // in use, must not fail tests that have already passed.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Damaged designer files end the program with one line naming the file, line and field.</summary>
public sealed class DataFaultTests(DesktopCopy build) : IClassFixture<DesktopCopy>
{
    /// <summary>
    /// Replaces the first occurrence only, and fails when the text is absent, so a row that no
    /// longer matches the shipped file is reported as such and not as a run that wrongly succeeded.
    /// </summary>
    static string Once(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in the file");
        return text[..at] + replace + text[(at + find.Length)..];
    }

    /// <summary>
    /// The last argument limits the change to the first match. The replacement is a regex
    /// substitution pattern, so a $ in it would have a special meaning.
    /// </summary>
    static string OnceRegex(string text, string pattern, string replace) => new Regex(pattern).Replace(text, replace, 1);

    // File, damage, and what the one line must say (the field, and the line when the fault has one).
    public static TheoryData<string, string, string, string> Damage => new()
    {
        { "maps/Port.json", "\"distance\": 15", "\"distance\": 1e39", "line 6, field camera.distance: is not a finite number" },
        { "maps/Port.json", "\"x\": [-30, 30]", "\"x\": [-100000, 100000]", "line 4, field area.x[0]" },
        { "maps/Port.json", "\"cellSize\": 0.5", "\"cellSize\": null", "line 7, field navigation.cellSize" },
        { "maps/SpawnKinds.json", "\"cooldown\": 12", "\"cooldown\": 1e39", "line 4, field guns.cooldown" },
        { "maps/SpawnKinds.json", "\"healthArmorPercentage\": 0", "\"healthArmorPercentage\": 0, \"cooldown\": 3", "field guns.cooldown" },
        { "maps/SpawnKinds.json", "\"heavy\": {", "\"guns\": {", "field guns: Duplicate" },
        { "Weapons.json", "regex:\\{ \"type\": \"BAZOOKA\"[^}]*\\}", "null", "line 7, field weapons[0]: is null" },
        { "Weapons.json", "\"speed\": 0.35", "\"speed\": 3e38", "line 7, field weapons[0].speed" },
        { "EnemyDifficulty.json", "\"timeWaitingShoot\": [", "\"timeWaitingShoot\": [1, 1, 1], \"timeWaitingShoot\": [", "field timeWaitingShoot" },
        { "BotNames.json", "\"Captain\"", "null", "line 3, field prefix[0]: is null" },
        { "BuildSettings.json", "all", "{}", "line 1: " },
        { "Projectiles.json", "\"sparks\"", "\"glitter\"", "line 5, field normalProjectile.destroyEffect" },
        { "Projectiles.json", "\"triggerSize\": [0.2, 0.2, 0.45]", "\"triggerSize\": [0, 0.2, 0.45]", "line 4, field normalProjectile.triggerSize" },
        { "SkinDictionary.json", "\"hat\": 0", "\"hat\": 50", "line 10, field skins[0].skin[0].hat" },
        { "Localization.csv", "Key,English,Spanish", "Key,Ingles,Spanish", "line 1, field English" },
        { "Localization.csv", "header only", "", "EndMatch.KilledBy" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_data_file_ends_a_match_run_with_one_line_and_status_2(string file, string find, string replace, string said)
    {
        var path = build.Data(file);
        var original = File.ReadAllText(path);
        try
        {
            // The find column also selects the kind of damage: "all" replaces the whole text,
            // "header only" keeps the text up to and including the first line break, a "regex:"
            // prefix (six characters, cut off by find[6..]) marks a pattern, and anything else is
            // literal text.
            File.WriteAllText(path, find switch
            {
                "all" => replace,
                "header only" => original[..(original.IndexOf('\n') + 1)],
                _ when find.StartsWith("regex:", StringComparison.Ordinal) => OnceRegex(original, find[6..], replace),
                _ => Once(original, find, replace),
            });
            // A fresh user folder for each run means the log.txt read below holds only this run's
            // trace.
            using var user = new WindowRun.TempDir("gunfray-user-");
            var (code, output) = build.Run("--headless", "--scene", "Port", "--mode", "ALL", "--seed", "3", "--data-dir", user.Path);
            Assert.Equal(2, code);
            // Blank entries and carriage returns are dropped first, so exactly one line with
            // content may remain.
            var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains(file, line, StringComparison.Ordinal);
            Assert.Contains(said, line, StringComparison.Ordinal);
            // The trace is kept in the log for whoever debugs it.
            Assert.Contains("   at ", File.ReadAllText(Path.Combine(user.Path, "log.txt")), StringComparison.Ordinal);
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    [Fact]
    public void A_damaged_map_ends_a_frame_run_with_one_error_line_and_no_trace()
    {
        var path = build.Data("maps/Port.json");
        var original = File.ReadAllText(path);
        try
        {
            File.WriteAllText(path, Once(original, "\"distance\": 15", "\"distance\": 1e39"));
            using var user = new WindowRun.TempDir("gunfray-user-");
            var (code, output) = build.Run("--headless", "--scene", "Port", "--frames", "30", "--data-dir", user.Path);
            Assert.Equal(2, code);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
            // Unlike the match run above, this one may print other lines too, so only those
            // containing ERROR are counted.
            var error = Assert.Single(output.Split('\n'), l => l.Contains("ERROR", StringComparison.Ordinal));
            Assert.Contains("maps/Port.json line 6, field camera.distance", error, StringComparison.Ordinal);
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }
}

/// <summary>What the readers hold every designer number to, and the part counts a skin may name.</summary>
public sealed class DataRangeTests
{
    /// <summary>
    /// The walk starts from these types and finds nested records through their members. A new data
    /// type that none of them leads to has to be added here to be checked.
    /// </summary>
    static readonly Type[] Roots =
    [
        typeof(ScriptableWeapons), typeof(ScriptableProjectiles), typeof(ScriptableEnemyDifficulty), typeof(ScriptableBotNames),
        typeof(SkinDictionary), typeof(SpriteDictionary), typeof(ScriptableSkinLevel), typeof(ScriptableMapCost), typeof(BuildSettings),
        typeof(MapLayout), typeof(SpawnKind),
    ];

    static bool IsNumber(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(double) || t == typeof(long);

    /// <summary>
    /// Unwraps arrays, generics with one or two arguments (taking the last, so a dictionary gives
    /// its value type) and nullables, until the stored type is left: Dictionary&lt;string,
    /// float?[]&gt; gives float?[], then float?, then float.
    /// </summary>
    static Type Element(Type t) =>
        t.IsArray ? Element(t.GetElementType()!)
        : t.IsGenericType && t.GetGenericArguments().Length is 1 or 2 && t.GetGenericTypeDefinition() != typeof(Nullable<>) ? Element(t.GetGenericArguments()[^1])
        : Nullable.GetUnderlyingType(t) ?? t;

    [Fact]
    public void Every_designer_number_has_a_finite_range()
    {
        var unranged = new List<string>();
        var seen = new HashSet<Type>();
        void Visit(Type type)
        {
            // Visiting a type once also ends the recursion for records that refer to each other.
            if (!seen.Add(type)) return;
            // Members are listed under the options that go with the type: the map loader's for
            // types in the map layout's namespace, the general data file's for the rest.
            var options = type.Namespace == typeof(MapLayout).Namespace ? MapLayoutLoader.Options : DataFile.Options;
            foreach (var (name, member, memberType) in DataFileChecks.Members(type, options))
            {
                var element = Element(memberType);
                if (IsNumber(element))
                {
                    var range = member.GetCustomAttribute<DataRangeAttribute>();
                    // A range fails when it is absent, has an infinite or NaN end, or is upside
                    // down; equal ends are allowed.
                    if (range == null || !double.IsFinite(range.Min) || !double.IsFinite(range.Max) || range.Min > range.Max)
                        unranged.Add($"{type.Name}.{name}");
                }
                else if (DataFileChecks.IsDataRecord(element)) Visit(element);
            }
        }
        foreach (var root in Roots) Visit(root);
        Assert.Empty(unranged);
        // MapCameraSettings is not a root, so finding it proves that the walk went down into
        // nested records and did not pass by looking at the roots alone.
        Assert.Contains(typeof(MapCameraSettings), seen);
    }

    [Fact]
    public void The_game_and_the_drawing_agree_on_how_many_variants_each_part_has()
    {
        // The comparison runs over the families listed in VariantCounts.
        foreach (var (family, count) in CharacterParts.VariantCounts)
            Assert.Equal(PartToolkit.NamedVariants[family].Length, count);
    }
}
