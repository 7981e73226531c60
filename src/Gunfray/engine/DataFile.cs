using System.Text.Json;

namespace Gunfray.Engine;

/// <summary>
/// Reads the designer's JSON files from data/ with the engine's strict rules: unknown fields, missing
/// fields and nulls are errors, so a typo in a data file stops start-up with its name instead of
/// surfacing later as a wrong value.
/// </summary>
public static class DataFile
{
    public static JsonSerializerOptions Options => ResourceStore.JsonOptions;

    public static T Load<T>(string directory, string fileName) where T : class =>
        new ResourceStore(directory).LoadJson<T>(fileName);

    public static T Parse<T>(string text, string fileName) where T : class => ResourceStore.ParseJson<T>(text, fileName);
}
