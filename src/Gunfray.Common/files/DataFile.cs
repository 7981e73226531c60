using System.Text.Json;

namespace Gunfray;

/// <summary>
/// Reads the designer's JSON files from data/ with the engine's strict rules: unknown fields, missing
/// fields, duplicate keys, nulls and numbers out of range are errors, so a typo in a data file stops
/// start-up with its name instead of surfacing later as a wrong value.
/// </summary>
public static class DataFile
{
    public static JsonSerializerOptions Options => ResourceStore.JsonOptions;

    public static T Load<T>(string directory, string fileName) where T : class =>
        new ResourceStore(directory).LoadJson<T>(fileName);

    /// <summary>Reads the file and runs <paramref name="check"/> on it; a fault names the field's line.</summary>
    public static T Load<T>(string directory, string fileName, Action<T> check) where T : class =>
        new ResourceStore(directory).LoadJson(fileName, check);

    public static T Parse<T>(string text, string fileName) where T : class => ResourceStore.ParseJson<T>(text, fileName);

    public static T Parse<T>(string text, string fileName, Action<T> check) where T : class => ResourceStore.ParseJson(text, fileName, check);

    /// <summary>Adds the line to a fault found after loading (a check across files), reading the file again.</summary>
    public static DataFileException Located(string directory, DataFileException e)
    {
        try
        {
            var store = new ResourceStore(directory);
            if (e.Field != null && store.Exists(e.File)) e.Locate(store.ReadText(e.File));
        }
        catch (DataFileException)
        {
            // The fault stands without its line.
        }
        return e;
    }
}
