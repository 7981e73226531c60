/*
 * Checks the map data files and the code that reads and validates them, without starting an engine
 * or a match. Some tests load the real files from the data folder beside the test binaries; the
 * refusal tests instead alter the inline Minimal layout, or build a SpawnKind in memory, and
 * expect a MapLayoutException whose message points at the fault. The catalogue test works on a
 * temporary copy of the maps folder because it deletes a file. The last test checks the footprint
 * geometry against the engine's own yaw rotation.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Tests.Headless;

public class MapLayoutTests
{
    static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    public static TheoryData<string> Maps => new(MapScenes.Names);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_file_loads_and_describes_a_playable_arena(string name)
    {
        var m = MapLayoutLoader.Load(DataDir, name);

        Assert.Equal(name, m.Name);
        // About 60 by 60, with both spawn ranges inside it.
        Assert.InRange(m.Area.MaxX - m.Area.MinX, 50f, 70f);
        Assert.InRange(m.Area.MaxZ - m.Area.MinZ, 50f, 70f);
        Assert.True(m.Bots.Royale >= m.Bots.AllVsAll);
        Assert.True(m.SpawnPoints.Count >= 6, "a map needs pickup spawn points in every part of it");
        Assert.Contains(m.SpawnPoints, s => s.Kind == "medic");
        Assert.Contains(m.SpawnPoints, s => s.Kind == "heavy");
        // Every quadrant of the spawn area has a pickup place, so nobody starts far from a weapon.
        float midX = (m.EnemySpawn.MinX + m.EnemySpawn.MaxX) / 2, midZ = (m.EnemySpawn.MinZ + m.EnemySpawn.MaxZ) / 2;
        // X adds 0 or 1 and Z adds 0 or 2, so the quadrants are numbered 0 to 3: a point at or
        // above midX but below midZ gives 1. Four distinct numbers mean that no quadrant is empty.
        var quadrants = m.SpawnPoints.Select(s => (s.Position[0] < midX ? 0 : 1) + (s.Position[1] < midZ ? 0 : 2)).Distinct();
        Assert.Equal(4, quadrants.Count());
        // Anything tall enough to hide a player standing behind it turns see-through.
        var hiding = m.Buildings.Where(b => b.Y + b.Size[1] >= 2.5f && !b.Fade && m.Area.Contains(b.Position[0], b.Position[1]));
        // A building that does not fade passes only if its centre is within 8 units of the area's
        // high-Z edge, where little ground is left behind it. With MaxZ at 30, that means a Z of
        // 22 or more.
        Assert.All(hiding, b => Assert.True(b.Position[1] >= m.Area.MaxZ - 8f,
            $"{b.Name} at {b.Position[0]}, {b.Position[1]} can hide the player but does not fade"));
    }

    [Fact]
    public void The_map_catalogue_comes_from_the_data_files_and_a_map_without_one_is_named()
    {
        var dir = Directory.CreateTempSubdirectory("gunfray-maps-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "maps"));
            // The copies get lower-case names and the expected list below is lower-case too: Read
            // must return each name as the file spells it, yet in the catalogue's order, which is
            // not alphabetical.
            foreach (var f in Directory.GetFiles(Path.Combine(DataDir, "maps")))
                File.Copy(f, Path.Combine(dir, "maps", Path.GetFileName(f).ToLowerInvariant()));
            // Any case matches the map value; the other files of the folder are not maps.
            Assert.Equal(["mapday", "nuketown", "parking", "airport", "port"], MapScenes.Read(dir));
            // The name must be spelled as it was copied. File.Delete does not complain about a
            // missing file, so on a case-sensitive file system another spelling would leave the
            // map in place and Read would not throw.
            File.Delete(Path.Combine(dir, "maps", "airport.json"));
            var e = Assert.Throws<DataFileException>(() => MapScenes.Read(dir));
            // The message has to give both the map value and the file name expected for it, so
            // that whoever edits the data knows what to add.
            Assert.Contains("AIRPORT", e.Message, StringComparison.Ordinal);
            Assert.Contains("Airport.json", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        // The cast gives both arguments the same nullable type, since MapOf returns null for a
        // scene that is not a map, as with Demo below.
        Assert.Equal((MAPS?)MAPS.PORT, MapScenes.MapOf("Port"));
        Assert.Null(MapScenes.MapOf("Demo"));
        Assert.Equal("MapDay", MapScenes.SceneOf("MAP_DAY"));
    }

    [Fact]
    public void The_five_maps_are_distinct_scenes_in_selector_order()
    {
        Assert.Equal(["MapDay", "Nuketown", "Parking", "Airport", "Port"], MapScenes.Names);
        // The music tells the menus from the matches by build index: the match scenes come after the first two.
        Assert.Equal(MapScenes.Names, SceneCatalog.Names.Skip(MapScenes.FirstBuildIndex).Take(5));
        var signatures = MapScenes.Names.Select(n => MapLayoutLoader.Load(DataDir, n))
            .Select(m => (m.Ground.Color, m.Buildings.Count, m.Lighting.Background)).ToList();
        // The tuples compare member by member, so two maps count as the same only if ground
        // colour, building count and background all agree.
        Assert.Equal(5, signatures.Distinct().Count());
    }

    [Fact]
    public void Every_part_a_map_names_is_in_the_part_list_with_a_size()
    {
        // Part is optional, and OfType drops the nulls, so a building drawn without a part is not
        // looked up.
        var used = MapScenes.Names.Select(n => MapLayoutLoader.Load(DataDir, n))
            .SelectMany(m => m.Props.Select(p => p.Part).Concat(m.Buildings.Select(b => b.Part)))
            .OfType<string>().Distinct();
        Assert.All(used, id => Assert.True(PropParts.IsKnown(id), id));
        Assert.All(PropParts.All, p => Assert.True(p.DefaultSize.X > 0 && p.DefaultSize.Y > 0 && p.DefaultSize.Z > 0, p.Id));
        Assert.Equal(PropParts.All.Count, PropParts.All.Select(p => p.Id).Distinct().Count());
    }

    /// <summary>
    /// A layout that parses as it stands. The refusal cases swap one piece of this text, so their
    /// search strings must match it to the space: a string that is not found leaves the layout
    /// valid, and the case fails because nothing is thrown.
    /// </summary>
    const string Minimal = """
        {
          "name": "Test",
          "ground": { "size": [80, 80], "color": "#808080" },
          "area": { "x": [-30, 30], "z": [-30, 30] },
          "lighting": { "sunDirection": [0, -1, 0.3], "sunColor": "#ffffff", "ambient": "#808080", "fogColor": "#c0c0c0", "background": "#8ecae6" },
          "camera": {},
          "bots": { "allVsAll": 7, "royale": 9 },
          "enemySpawn": { "x": [-20, 20], "z": [-20, 20] },
          "drops": { "x": [-20, 20], "z": [-20, 20] },
          "spawnPoints": [ { "position": [10, 10], "kind": "guns" } ],
          "buildings": [ { "position": [0, 0], "size": [4, 3, 4], "color": "#aa5500", "fade": true } ],
          "props": [ { "part": "lamp", "position": [5, 5], "color": "#222222" } ]
        }
        """;

    /// <summary>
    /// Holds guns as its only kind, which is why the refusal of rockets lists just that name.
    /// </summary>
    static readonly Dictionary<string, SpawnKind> Kinds = new()
    {
        ["guns"] = new SpawnKind { Cooldown = 10, WeaponPercentage = 100, HealthArmorPercentage = 0, Weapons = new Dictionary<string, float> { ["UZI"] = 100 } },
    };

    /// <summary>
    /// Each row breaks one rule. The building at 0, 0 is 4 by 4 and covers -2 to 2, so a spawn
    /// point at 1, 1 is inside it; a spawn range up to 40 leaves an area that ends at 30; a range
    /// from 20 to -20 runs backwards; a sun direction with Y at 1 points up.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("\"camera\": {}", "\"camera\": {}, \"weather\": \"rain\"", "weather")]
    [InlineData("\"color\": \"#aa5500\"", "\"color\": \"orange\"", "buildings[0].color")]
    [InlineData("\"part\": \"lamp\"", "\"part\": \"lamp.post\"", "'lamp.post' is not a known part")]
    [InlineData("\"position\": [10, 10], \"kind\": \"guns\"", "\"position\": [1, 1], \"kind\": \"guns\"", "inside buildings[0]")]
    [InlineData("\"kind\": \"guns\"", "\"kind\": \"rockets\"", "'rockets' is not one of guns")]
    [InlineData("\"enemySpawn\": { \"x\": [-20, 20]", "\"enemySpawn\": { \"x\": [-20, 40]", "field enemySpawn: reaches outside")]
    [InlineData("\"drops\": { \"x\": [-20, 20]", "\"drops\": { \"x\": [20, -20]", "field drops: each range")]
    [InlineData("\"size\": [4, 3, 4]", "\"size\": [4, 3]", "field buildings[0].size: must hold 3 numbers")]
    [InlineData("\"bots\": { \"allVsAll\": 7, \"royale\": 9 },", "", "bots")]
    [InlineData("[0, -1, 0.3]", "[0, 1, 0.3]", "must point down")]
    public void A_wrong_layout_is_refused_with_the_file_and_the_fault(string find, string replace, string expected)
    {
        // The row that changes nothing must bypass Replace, which throws when the text to find is
        // empty.
        var json = find == "" ? Minimal : Minimal.Replace(find, replace);
        if (expected == "")
        {
            var m = MapLayoutLoader.ParseLayout(json, "maps/Test.json", Kinds);
            Assert.Single(m.Buildings);
            return;
        }
        var e = Assert.Throws<MapLayoutException>(() => MapLayoutLoader.ParseLayout(json, "maps/Test.json", Kinds));
        // The path is only a label here, as the JSON is passed in as text; the exception must
        // carry it unchanged.
        Assert.Equal("maps/Test.json", e.File);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Weapon weights of 90 fall short of 100, and 60 plus 50 percent makes 110, so both are
    /// refused. With a weapon percentage of 0 the weights need not add up, and the third row
    /// passes. KNIFE is refused although it is a WEAPON_TYPE, and so is a number used as a name.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, 0f, "weapon weights must add up to 100")]
    [InlineData(60f, 100f, 50f, "add up to 100 at most")]
    [InlineData(0f, 0f, 100f, "")]
    [InlineData(100f, 100f, 0f, "field k.weapons.KNIFE: is not a weapon", "KNIFE")]
    [InlineData(100f, 100f, 0f, "field k.weapons.4: is not a weapon", "4")]
    public void Spawn_kinds_that_could_leave_a_point_empty_for_good_are_refused(float weapons, float weaponWeight, float healthArmor,
        string expected, string weapon = "SHOTGUN")
    {
        var kind = new SpawnKind
        {
            Cooldown = 10, WeaponPercentage = weapons, HealthArmorPercentage = healthArmor,
            Weapons = new Dictionary<string, float> { [weapon] = weaponWeight },
        };
        if (expected == "")
        {
            MapLayoutValidator.Validate("k", kind, "maps/SpawnKinds.json");
            Assert.Equal(weaponWeight, kind.WeaponWeightsByType()[(int)Gunfray.Core.WEAPON_TYPE.SHOTGUN]);
            return;
        }
        var e = Assert.Throws<MapLayoutException>(() => MapLayoutValidator.Validate("k", kind, "maps/SpawnKinds.json"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_map_file_says_where_it_looked()
    {
        var e = Assert.Throws<MapLayoutException>(() => MapLayoutLoader.Load(DataDir, "Atlantis"));
        Assert.Contains("is missing", e.Message);
    }

    /// <summary>
    /// Turned by 90 degrees, the box reaches 2.5 along world Z and 1 along world X. So Z 2.4 is
    /// inside and 2.9 outside, X 0.9 inside and 1.1 outside, until a margin of 0.2 widens the reach
    /// to 1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 2.4f, 0f, true)]
    [InlineData(0f, 2.9f, 0f, false)]
    [InlineData(0.9f, 0f, 0f, true)]
    [InlineData(1.1f, 0f, 0f, false)]
    [InlineData(1.1f, 0f, 0.2f, true)]
    public void Footprints_turn_with_the_yaw(float worldX, float worldZ, float margin, bool inside)
    {
        // 5 wide along its own X and 2 deep; turned 90 degrees its width lies along world Z.
        var b = new MapBuilding { Position = [0f, 0f], Size = [5f, 3f, 2f], Color = "#ffffff", Yaw = 90f };
        Assert.Equal(inside, MapGeometry.Contains(b, worldX, worldZ, margin));
        // Turns the X axis with the engine's own rotation. Only the size of Z is checked, because
        // a box is symmetric and either direction gives the same footprint.
        var v = MathUtil.FromYaw(90f);
        var turnedX = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, v);
        Assert.True(MathF.Abs(turnedX.Z) > 0.99f, "the yaw convention of the footprint test must follow the transforms");
    }
}
