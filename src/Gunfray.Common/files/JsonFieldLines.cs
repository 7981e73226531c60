using System.Text;
using System.Text.Json;

namespace Gunfray;

/// <summary>Finds the line of a field ("camera.distance", "weapons[2].range") in a JSON text.</summary>
public static class JsonFieldLines
{
    /// <summary>The line (from 1) where the field's name or element starts; null when it is not there.</summary>
    public static int? LineOf(string text, string field)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open container: the name or index of its current child.
        var stack = new List<(bool Array, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    stack[^1] = (false, -1, reader.GetString());
                    if (PathOf(stack) == field) return LineAt(bytes, reader.TokenStartIndex);
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }
                if (stack.Count > 0 && stack[^1].Array)
                {
                    stack[^1] = (true, stack[^1].Index + 1, null);
                    if (PathOf(stack) == field) return LineAt(bytes, reader.TokenStartIndex);
                }
                if (token == JsonTokenType.StartObject) stack.Add((false, -1, null));
                else if (token == JsonTokenType.StartArray) stack.Add((true, -1, null));
            }
        }
        catch (JsonException)
        {
            // A broken text: the parser names its own line.
        }
        return null;
    }

    static string PathOf(List<(bool Array, int Index, string? Name)> stack)
    {
        var sb = new StringBuilder();
        foreach (var (array, index, name) in stack)
        {
            if (array) sb.Append('[').Append(index).Append(']');
            else if (name != null) sb.Append(sb.Length > 0 ? "." : "").Append(name);
        }
        return sb.ToString();
    }

    static int LineAt(byte[] bytes, long index)
    {
        int line = 1;
        for (long i = 0; i < index && i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') line++;
        return line;
    }
}
