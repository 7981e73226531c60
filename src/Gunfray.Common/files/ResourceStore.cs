using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gunfray;

/// <summary>
/// The designer's data files by name, relative to the data folder ("Weapons.json", "maps/Port.json").
/// Names must stay inside the folder: rooted names and ".." parts are refused. JSON is read strictly:
/// an unknown field, a missing constructor value, a null in a non-nullable place or a broken file throws a
/// <see cref="DataFileException"/> naming the file, the line and the field (the game's one type for a bad
/// data file, so its start-up catches faults from either loader). Comments and trailing commas
/// are allowed; names match case-sensitively; enums may be written by name.
/// </summary>
public sealed class ResourceStore(string directory)
{
    /// <summary>The options every data file is read with.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        Converters = { new JsonStringEnumConverter() },
    };

    public string Directory { get; } = Path.GetFullPath(directory);

    public bool Exists(string name) => TryResolve(name, out var path, out _) && File.Exists(path);

    /// <summary>The text of a data file (UTF-8).</summary>
    public string ReadText(string name)
    {
        var path = Resolve(name);
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (FileNotFoundException)
        {
            throw new DataFileException(name, $"is missing (looked in {Directory})");
        }
        catch (DirectoryNotFoundException)
        {
            throw new DataFileException(name, $"is missing (looked in {Directory})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(name, e.Message, e);
        }
    }

    /// <summary>Reads a data file as T.</summary>
    public T LoadJson<T>(string name) => ParseJson<T>(ReadText(name), name);

    /// <summary>Reads a data file as T and runs the type's own checks; their faults name the line of the field.</summary>
    public T LoadJson<T>(string name, Action<T> check) => ParseJson(ReadText(name), name, check);

    /// <summary>Parses data-file text as T; faults throw a <see cref="DataFileException"/> naming the file.</summary>
    public static T ParseJson<T>(string text, string name) => ParseJson<T>(text, name, null);

    public static T ParseJson<T>(string text, string name, Action<T>? check) =>
        ParseJson(text, name, JsonOptions, check);

    /// <summary>
    /// Parses with the given options, then the checks every data file passes (<see cref="DataFileChecks"/>),
    /// then <paramref name="check"/>. Every fault is a <see cref="DataFileException"/> naming the file, and the
    /// line and field where they are known.
    /// </summary>
    public static T ParseJson<T>(string text, string name, JsonSerializerOptions options, Action<T>? check)
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, options) ?? throw new DataFileException(name, "the file holds null");
            DataFileChecks.Check(value, options, name);
            check?.Invoke(value);
            return value;
        }
        catch (JsonException e)
        {
            throw new DataFileException(name, FieldOf(e), Problem(e.Message), e).AtLine(LineOf(e));
        }
        catch (DataFileException e)
        {
            e.Locate(text);
            throw;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException
            or NullReferenceException or IndexOutOfRangeException or OverflowException)
        {
            throw new DataFileException(name, e.Message, e);
        }
    }

    internal static string? FieldOf(JsonException e) =>
        string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path.TrimStart('$');

    internal static int? LineOf(JsonException e) => e.LineNumber.HasValue ? (int)e.LineNumber.Value + 1 : null;

    /// <summary>The data files in a folder (names relative to the data folder, with '/').</summary>
    public IReadOnlyList<string> List(string folder = "", string pattern = "*")
    {
        var dir = folder.Length == 0 ? Directory : Resolve(folder);
        if (!System.IO.Directory.Exists(dir)) return Array.Empty<string>();
        return System.IO.Directory.GetFiles(dir, pattern, SearchOption.TopDirectoryOnly)
            .Select(f => Path.GetRelativePath(Directory, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The full path of a data file; refuses names that would leave the data folder.</summary>
    public string Resolve(string name)
    {
        if (!TryResolve(name, out var path, out var why)) throw new DataFileException(name ?? "(null)", why);
        return path;
    }

    bool TryResolve(string? name, out string path, out string why)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(name)) { why = "a data file needs a name"; return false; }
        if (name.Contains('\0') || name.Contains('\\')) { why = "the name holds a character data names may not use"; return false; }
        if (Path.IsPathRooted(name)) { why = "the name must be relative to the data folder"; return false; }
        if (name.Split('/').Any(part => part == "..")) { why = "the name may not go up with '..'"; return false; }
        var full = Path.GetFullPath(Path.Combine(Directory, name));
        var root = Directory.EndsWith(Path.DirectorySeparatorChar) ? Directory : Directory + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) { why = "the name leads outside the data folder"; return false; }
        path = full;
        why = "";
        return true;
    }

    // The serializer's message ends with its own position note; the exception carries that separately.
    internal static string Problem(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
