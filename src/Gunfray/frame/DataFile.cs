using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gunfray.Frame;

/// <summary>
/// Reads the designer's JSON files from data/. Unknown fields, missing fields and nulls are errors, so a
/// typo in a data file stops start-up with its name instead of surfacing later as a wrong value.
/// </summary>
public static class DataFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    public static T Load<T>(string directory, string fileName) where T : class
    {
        var path = Path.Combine(directory, fileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(fileName, File.Exists(path) ? $"cannot be read ({e.Message})" : $"is missing (looked in {directory})", e);
        }
        return Parse<T>(text, fileName);
    }

    public static T Parse<T>(string text, string fileName) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new DataFileException(fileName, "holds null instead of an object");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1}, path {e.Path})" : "";
            throw new DataFileException(fileName, e.Message + where, e);
        }
    }
}
