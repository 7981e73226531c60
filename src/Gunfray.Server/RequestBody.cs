using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Gunfray.Backend;
using Gunfray.Backend.Api;

namespace Gunfray.Server;

/// <summary>
/// Reads a request body as strictly as the wire form says (no unknown field, no field given twice, nothing
/// missing, no null, each value of its own kind) and says what is wrong in the API's own words: the field's
/// path as the client wrote it and what belongs there, never a .NET type or a parser position. Parsing is
/// the binder's (<see cref="Body{T}"/>); the check is the endpoint filter's.
/// </summary>
public static class RequestBody
{
    sealed class NoFields;

    /// <summary>Checks a request that takes no fields: nothing, or "{}".</summary>
    public static void CheckEmpty(JsonElement? root)
    {
        if (root is { } e) Check(e, typeof(NoFields), "");
    }

    /// <summary>The checked value; throws <see cref="BackendException"/> InvalidParams for the first fault found.</summary>
    public static T Bind<T>(JsonElement root) where T : class
    {
        Check(root, typeof(T), "");
        // Everything the reader could refuse has been checked above, so this cannot fail on the client's input.
        return root.Deserialize<T>(ApiJson.Options) ?? throw Refuse("The request body is empty.");
    }

    /// <summary>The body as JSON (null for an empty body where that is allowed); refuses what is not JSON at all.</summary>
    public static async Task<JsonElement?> ParseAsync(HttpContext ctx, bool allowEmpty)
    {
        if (!allowEmpty && ctx.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
            throw Refuse("The request body must be JSON (Content-Type: application/json).");
        using var buffer = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(buffer, ctx.RequestAborted);
        var bytes = buffer.ToArray();
        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
            return allowEmpty ? null : throw Refuse("The request body is empty.");
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw Refuse("The request body is not valid JSON.");
        }
    }

    static void Check(JsonElement e, Type type, string path)
    {
        if (type == typeof(string)) Expect(e, path, "text", e.ValueKind == JsonValueKind.String);
        else if (type == typeof(bool)) Expect(e, path, "true or false", e.ValueKind is JsonValueKind.True or JsonValueKind.False);
        else if (type == typeof(int))
            Expect(e, path, $"a whole number from {int.MinValue} to {int.MaxValue}", e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _));
        else if (type == typeof(long))
            Expect(e, path, $"a whole number from {long.MinValue} to {long.MaxValue}", e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out _));
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Expect(e, path, "a list", e.ValueKind == JsonValueKind.Array);
            int i = 0;
            foreach (var item in e.EnumerateArray()) Check(item, type.GetGenericArguments()[0], $"{path}[{i++}]");
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Expect(e, path, "an object", e.ValueKind == JsonValueKind.Object);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                var at = Join(path, p.Name);
                if (!seen.Add(p.Name)) throw Refuse($"The field \"{at}\" is given twice.");
                Check(p.Value, type.GetGenericArguments()[1], at);
            }
        }
        else CheckObject(e, type, path);
    }

    static void CheckObject(JsonElement e, Type type, string path)
    {
        if (path.Length == 0 && e.ValueKind != JsonValueKind.Object) throw Refuse("The request body must be a JSON object.");
        Expect(e, path, "an object", e.ValueKind == JsonValueKind.Object);
        var fields = Fields(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var at = Join(path, p.Name);
            // Names match as the serializer matches them (either case), so "data" and "Data" are one field.
            var field = fields.FirstOrDefault(f => string.Equals(f.Name, p.Name, StringComparison.OrdinalIgnoreCase))
                ?? throw Refuse($"\"{at}\" is not a field of this request.");
            if (!seen.Add(field.Name)) throw Refuse($"The field \"{Join(path, field.Name)}\" is given twice.");
            Check(p.Value, field.Type, at);
        }
        foreach (var f in fields)
            if (f.Required && !seen.Contains(f.Name)) throw Refuse($"The field \"{Join(path, f.Name)}\" is missing.");
    }

    static void Expect(JsonElement e, string path, string what, bool ok)
    {
        if (ok) return;
        var name = path.Length == 0 ? "The request body" : $"The field \"{path}\"";
        throw Refuse(e.ValueKind == JsonValueKind.Null ? $"{name} needs {what}, not null." : $"{name} needs {what}.");
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    static BackendException Refuse(string message) => new(BackendErrorCode.InvalidParams, message);

    sealed record Field(string Name, Type Type, bool Required);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Field[]> s_fields = new();

    static Field[] Fields(Type type) => s_fields.GetOrAdd(type, t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Select(p => new Field(ApiJson.Options.PropertyNamingPolicy?.ConvertName(p.Name) ?? p.Name, p.PropertyType,
            p.GetCustomAttribute<RequiredMemberAttribute>() != null))
        .ToArray());
}
