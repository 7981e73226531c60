/*
 * Reads the game library's source files as text and checks the order of its layers with regular
 * expressions. GameFolder finds the sources by walking up from the test binaries, and Namespace
 * turns a folder name into the namespace its files must declare. The tests build on the Layers
 * list: a new folder with code has to be entered there at its right height, since the position
 * decides what it may use.
 */
using System.Text.RegularExpressions;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The game library's folders are layers: each folder is one namespace, and a folder's files use only
/// its own namespace and the layers below it.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>Lowest first.</summary>
    static readonly string[] Layers = ["engine", "core", "services", "state", "shell", "match", "world", "menus", "scenes", "dev", "startup"];

    /// <summary>Projects of their own that the game library references; any layer may use them.</summary>
    static readonly string[] Libraries = ["Gunfray.Backend"];

    /// <summary>
    /// Raises the first letter and keeps the rest: "engine" gives "Gunfray.Engine".
    /// </summary>
    static string Namespace(string folder) => "Gunfray." + char.ToUpperInvariant(folder[0]) + folder[1..];

    static string GameFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gunfray.sln"))) return Path.Combine(d.FullName, "src", "Gunfray");
        throw new InvalidOperationException("The repository root (Gunfray.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Matches a file-scoped namespace at the start of a line. Without a match the group is empty,
    /// which equals no layer's namespace, so a file lacking such a line is reported too.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Captures just the first name after "Gunfray.", so a deeper namespace or a qualified type
    /// counts as a use of its layer.
    /// </summary>
    [GeneratedRegex(@"\bGunfray\.(\w+)")]
    private static partial Regex GameNamespaceUse();

    /// <summary>
    /// Cuts comments before the search, so that naming a higher layer or a scene in a remark is no
    /// fault.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex Comment();

    [Fact]
    public void Every_folder_is_a_layer_its_namespace_named_after_it()
    {
        var root = GameFolder();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName)
            .Where(f => f is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(root, f!), "*.cs", SearchOption.AllDirectories).Any());
        Assert.All(folders, f => Assert.Contains(f, Layers));
        // The first part of the relative path names the layer, so files in subfolders declare the
        // layer's namespace as well. A source file lying directly in the root gives its own file
        // name here and is reported.
        var wrong = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
            .Where(f => NamespaceLine().Match(File.ReadAllText(f)).Groups[1].Value != Namespace(Path.GetRelativePath(root, f).Split('/')[0]))
            .Select(f => Path.GetRelativePath(root, f));
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_folder_uses_only_its_own_layer_and_the_ones_below()
    {
        var root = GameFolder();
        var faults = new List<string>();
        for (int level = 0; level < Layers.Length; level++)
        {
            var dir = Path.Combine(root, Layers[level]);
            if (!Directory.Exists(dir)) continue;
            // Takes the layer itself and those before it: for "core", at level 1, that is
            // Gunfray.Engine, Gunfray.Core and the libraries.
            var allowed = Layers.Take(level + 1).Select(Namespace).Concat(Libraries).ToHashSet();
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var text = Comment().Replace(File.ReadAllText(file), "");
                foreach (var used in GameNamespaceUse().Matches(text).Select(m => "Gunfray." + m.Groups[1].Value).Distinct())
                    if (!allowed.Contains(used)) faults.Add($"{Path.GetRelativePath(root, file)} uses {used}");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_game_rules_need_no_engine_object()
    {
        // The server applies the progression rules without an engine: core may name engine types (a
        // log, a clock) but no component or scene.
        var core = Path.Combine(GameFolder(), "core");
        var faults = Directory.EnumerateFiles(core, "*.cs")
            .Where(f => Regex.IsMatch(Comment().Replace(File.ReadAllText(f), ""), @":\s*Component\b|\bGameEngine\b|\bSceneObject\b|\bScene\b"))
            .Select(Path.GetFileName);
        Assert.Empty(faults);
    }
}
