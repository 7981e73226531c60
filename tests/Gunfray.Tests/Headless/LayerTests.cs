using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The game's layers as the compiler resolved them: what the engine and the rules share, the engine and the
/// rules are projects of their own, each folder of the game library is one namespace, and a type uses only types of its own layer and the layers below it,
/// read from the built assemblies' metadata, so a partly qualified name or a using the source hides still
/// counts. A global using, which reaches every file of a project unseen, lives only in the project's one
/// GlobalUsings.cs.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>Lowest first.</summary>
    static readonly string[] Layers = ["common", "engine", "core", "services", "state", "shell", "match", "world", "menus", "scenes", "dev", "startup"];

    /// <summary>Projects of their own that the game library references; any layer may use them.</summary>
    static readonly string[] Libraries = ["Gunfray.Backend"];

    /// <summary>A project of the game: its folder, the layers its types belong to, the project assemblies it may reference.</summary>
    sealed record Project(string Name, string[] Layers, string[] References);

    static readonly Project[] Projects =
    [
        new("Gunfray.Common", ["common"], []),
        new("Gunfray.Engine", ["engine"], ["Gunfray.Common"]),
        new("Gunfray.Core", ["core"], ["Gunfray.Common"]),
        new("Gunfray", Layers[3..], ["Gunfray.Common", "Gunfray.Engine", "Gunfray.Core", "Gunfray.Backend"]),
    ];

    const string UsingsFile = "GlobalUsings.cs";

    /// <summary>What the engine and the rules share is the root namespace, which every layer sees unnamed.</summary>
    static string Namespace(string layer) => layer == "common" ? "Gunfray" : "Gunfray." + char.ToUpperInvariant(layer[0]) + layer[1..];

    static int LayerOf(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        var ns = dot < 0 ? "" : typeName[..dot];
        return Array.FindIndex(Layers, l => Namespace(l) == ns || (l != "common" && ns.StartsWith(Namespace(l) + ".", StringComparison.Ordinal)));
    }

    static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gunfray.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (Gunfray.sln) was not found above " + AppContext.BaseDirectory);
    }

    static bool Built(string path) => path.Split(Path.DirectorySeparatorChar) is var parts && (parts.Contains("bin") || parts.Contains("obj"));

    /// <summary>Every upward or unknown edge in the game's built assemblies found in the folder.</summary>
    static List<string> LayerFaults(string binFolder)
    {
        var faults = new List<string>();
        foreach (var project in Projects)
        {
            var refs = TypeReferences.Read(Path.Combine(binFolder, project.Name + ".dll"));
            faults.AddRange(refs.AssemblyReferences
                .Where(a => a.StartsWith("Gunfray", StringComparison.Ordinal) && !project.References.Contains(a))
                .Select(a => $"{project.Name} references the assembly {a}"));
            foreach (var (owner, used) in refs.Uses)
            {
                int level = LayerOf(owner);
                if (level < 0) continue;
                if (!project.Layers.Contains(Layers[level])) faults.Add($"{project.Name} holds {owner}, of another project's layer");
                foreach (var u in used.Where(u => u.StartsWith("Gunfray.", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
                {
                    if (Libraries.Any(l => u.StartsWith(l + ".", StringComparison.Ordinal))) continue;
                    int theirs = LayerOf(u);
                    if (theirs < 0 || theirs > level) faults.Add($"{owner} uses {u}");
                }
            }
        }
        return faults;
    }

    /// <summary>Global usings outside a project's GlobalUsings.cs, and any &lt;Using&gt; item of a project or props file.</summary>
    static List<string> GlobalUsingFaults(string root)
    {
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Where(f => !Built(f)))
        {
            var usings = CSharpSyntaxTree.ParseText(File.ReadAllText(file), new CSharpParseOptions(LanguageVersion.Preview))
                .GetCompilationUnitRoot().Usings.Where(u => u.GlobalKeyword.IsKind(SyntaxKind.GlobalKeyword));
            var dir = Path.GetDirectoryName(file)!;
            bool home = Path.GetFileName(file) == UsingsFile && Directory.EnumerateFiles(dir, "*.csproj").Any();
            if (!home) faults.AddRange(usings.Select(u => $"{Path.GetRelativePath(root, file)}: {u}"));
        }
        foreach (var file in Directory.EnumerateFiles(root, "*.*proj", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(root, "*.props", SearchOption.AllDirectories))
                     .Concat(Directory.EnumerateFiles(root, "*.targets", SearchOption.AllDirectories)).Where(f => !Built(f)))
            faults.AddRange(XDocument.Load(file).Descendants().Where(e => e.Name.LocalName == "Using")
                .Select(e => $"{Path.GetRelativePath(root, file)}: <Using Include=\"{e.Attribute("Include")?.Value}\"> (put it in the project's {UsingsFile})"));
        return faults;
    }

    /// <summary>
    /// Matches a file-scoped namespace at the start of a line. Without a match the group is empty,
    /// which equals no layer's namespace, so a file lacking such a line is reported too.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [Fact]
    public void Every_folder_is_a_layer_its_namespace_named_after_it()
    {
        // A project of one layer has folders by concern, all one namespace; the game library's are its layers.
        var src = Path.Combine(Root(), "src");
        var game = Path.Combine(src, "Gunfray");
        var folders = Directory.GetDirectories(game).Select(Path.GetFileName)
            .Where(f => f is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(game, f!), "*.cs", SearchOption.AllDirectories).Any());
        Assert.All(folders, f => Assert.Contains(f, Projects[^1].Layers));
        var wrong = Projects.SelectMany(p => Directory.EnumerateFiles(Path.Combine(src, p.Name), "*.cs", SearchOption.AllDirectories)
                .Where(f => !Built(f))
                .Where(f => NamespaceLine().Match(File.ReadAllText(f)).Groups[1].Value !=
                            Namespace(p.Layers.Length == 1 ? p.Layers[0] : Path.GetRelativePath(game, f).Split('/')[0])))
            .Select(f => Path.GetRelativePath(src, f));
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_type_uses_only_its_own_layer_and_the_ones_below()
    {
        Assert.Empty(LayerFaults(AppContext.BaseDirectory));
    }

    [Fact]
    public void Global_usings_live_only_in_each_projects_one_file()
    {
        Assert.Empty(GlobalUsingFaults(Root()));
    }

    /// <summary>
    /// A scratch copy of the game's projects with the plants that a reading of the text let through: a
    /// partly qualified upward name (the enclosing namespace completes it), which the engine's own project
    /// no longer compiles and the game library's layers refuse; the rules naming the engine, which their
    /// project does not compile; the same name as an attribute's
    /// typeof argument; a global using in a higher folder, with a project-file using beside it; and an
    /// engine that takes a project reference it may not.
    /// </summary>
    [Fact]
    public async Task The_checks_refuse_a_partly_qualified_upward_name_and_a_stray_global_using()
    {
        const string upward = "internal static class PlantedUpward { internal static System.Type Home() => typeof(Menus.HomeUIController); }\n";
        var root = Root();
        var scratch = Directory.CreateTempSubdirectory("gunfray-layers-");
        try
        {
            foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "BannedSymbols.txt", ".editorconfig" })
                File.Copy(Path.Combine(root, file), Path.Combine(scratch.FullName, file));
            foreach (var project in Projects.Select(p => p.Name).Append("Gunfray.Backend"))
                CopyTree(Path.Combine(root, "src", project), Path.Combine(scratch.FullName, "src", project));
            var engine = Path.Combine(scratch.FullName, "src", "Gunfray.Engine");
            var rules = Path.Combine(scratch.FullName, "src", "Gunfray.Core");
            var game = Path.Combine(scratch.FullName, "src", "Gunfray");

            string[] refused = [Path.Combine(engine, "scene", "PlantedUpward.cs"), Path.Combine(rules, "PlantedEngine.cs")];
            File.WriteAllText(refused[0], "namespace Gunfray.Engine;\n" + upward);
            File.WriteAllText(refused[1], "namespace Gunfray.Core;\ninternal static class PlantedEngine { internal static System.Type Engine() => typeof(Engine.GameEngine); }\n");
            var (code, output) = await Build(Path.Combine(game, "Gunfray.csproj"));
            Assert.True(code != 0, output);
            Assert.All(refused, f => Assert.Contains(f + "(2,", output, StringComparison.Ordinal));
            Assert.Contains("error CS0246: The type or namespace name 'Menus'", output, StringComparison.Ordinal);
            Assert.Contains("error CS0246: The type or namespace name 'Engine'", output, StringComparison.Ordinal);
            foreach (var f in refused) File.Delete(f);

            File.WriteAllText(Path.Combine(engine, "scene", "PlantedBackend.cs"),
                "namespace Gunfray.Engine;\ninternal static class PlantedBackend { internal static System.Type Options() => typeof(Gunfray.Backend.BackendOptions); }\n");
            AddToProject(Path.Combine(engine, "Gunfray.Engine.csproj"), "<ProjectReference Include=\"../Gunfray.Backend/Gunfray.Backend.csproj\" />");
            File.WriteAllText(Path.Combine(game, "services", "PlantedUpward.cs"), "namespace Gunfray.Services;\n" + upward);
            File.WriteAllText(Path.Combine(game, "shell", "PlantedAttribute.cs"),
                "namespace Gunfray.Shell;\n[System.ComponentModel.TypeConverter(typeof(Menus.HomeUIController))] internal sealed class PlantedAttribute;\n");
            File.WriteAllText(Path.Combine(game, "menus", "PlantedUsings.cs"), "global using Gunfray.Menus;\n");
            File.WriteAllText(Path.Combine(game, "state", "PlantedGlobal.cs"),
                "namespace Gunfray.State;\ninternal static class PlantedGlobal { internal static System.Type Home() => typeof(HomeUIController); }\n");
            AddToProject(Path.Combine(game, "Gunfray.csproj"), "<Using Include=\"Gunfray.World\" />");
            (code, output) = await Build(Path.Combine(game, "Gunfray.csproj"));
            Assert.True(code == 0, output);

            Assert.Equal(
                ["Gunfray.Engine references the assembly Gunfray.Backend", "Gunfray.Services.PlantedUpward uses Gunfray.Menus.HomeUIController",
                 "Gunfray.Shell.PlantedAttribute uses Gunfray.Menus.HomeUIController", "Gunfray.State.PlantedGlobal uses Gunfray.Menus.HomeUIController"],
                LayerFaults(Path.Combine(game, "bin", "Release", "net10.0")).Order(StringComparer.Ordinal));
            Assert.Equal(
                ["src/Gunfray/Gunfray.csproj: <Using Include=\"Gunfray.World\"> (put it in the project's GlobalUsings.cs)", "src/Gunfray/menus/PlantedUsings.cs: global using Gunfray.Menus;"],
                GlobalUsingFaults(scratch.FullName).Order(StringComparer.Ordinal));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    static void AddToProject(string csproj, string item) =>
        File.WriteAllText(csproj, File.ReadAllText(csproj).Replace("</Project>", $"  <ItemGroup>{item}</ItemGroup>\n</Project>", StringComparison.Ordinal));

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (Built(relative)) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Builds a project as the solution does, less the analyzers (they change no reference), in a build of
    /// its own: no build server outlives it and nothing of this test run's build leaks in.
    /// </summary>
    static async Task<(int Code, string Output)> Build(string project)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "-nologo", "-nodeReuse:false", "-p:UseSharedCompilation=false",
                     "-p:RunAnalyzers=false", "-p:TreatWarningsAsErrors=false", "-p:GenerateDocumentationFile=false" })
            info.ArgumentList.Add(a);
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(key);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }
}
