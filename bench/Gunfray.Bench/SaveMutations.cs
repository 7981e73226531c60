using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gunfray.Core;

namespace Gunfray.Bench;

/// <summary>
/// Damage done to a save file the ways disks, cut writes and hand edits do it, and a judge of what a
/// damaged record that still reads should have been: refused (its shape or a value breaks the record's
/// rules) or invisible (still a valid record; the format carries no checksum).
/// </summary>
public static class SaveMutations
{
    /// <summary>
    /// Mutate and MutateTree switch on these positions, so reordering the list changes which damage
    /// a name stands for. A kind added at the end needs a case of its own, or it falls through to
    /// MutateTree and is treated as a huge number.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "bit flip", "IV bit flip", "truncation", "random bytes", "random text", "wrong type", "null",
        "huge number", "renamed key", "unknown key", "repeated key", "changed digit",
    ];

    /// <summary>A player record the game could have written: counters, owned skins past the free ones, dates.</summary>
    public static SaveData RandomRecord(Random r)
    {
        // About one date in four is DateTime.MinValue, which DateInRange accepts as a special
        // case; the others lie within some 12.7 years of the start of 2020, inside its window.
        DateTime Date() => r.Next(4) == 0 ? DateTime.MinValue : new DateTime(2020, 1, 1).AddSeconds(r.Next(0, 400_000_000));
        var owned = new bool[4][];
        for (int m = 0; m < 4; m++)
        {
            owned[m] = new bool[12];
            // The free skins are owned in each row because InRange refuses a record that lacks
            // one.
            for (int i = 0; i < 12; i++) owned[m][i] = i < PlayerData.FreeSkins || r.Next(3) == 0;
        }
        return new SaveData
        {
            spd = new SerializablePlayerData
            {
                exp = r.Next(0, 2_000_000), sacs = r.Next(0, 100_000), modelSkin = [r.Next(12), r.Next(12), r.Next(12), r.Next(12)],
                skinsOwned = new SerializableSkinsOwned(owned), usingModel = r.Next(4), tk = r.Next(0, 50_000),
                avaw = r.Next(0, 5000), rw = r.Next(0, 5000), mo = [true, r.Next(2) == 0, r.Next(2) == 0, r.Next(2) == 0, r.Next(2) == 0],
            },
            ss = new SerializableSettings
            {
                language = r.Next(2), volume = (float)Math.Round(r.NextDouble(), 2), sfxMuted = r.Next(2) == 0,
                musicMuted = r.Next(2) == 0, notifSubscribed = r.Next(2) == 0, ct = r.Next(4), vibrate = r.Next(2) == 0,
            },
            br = new SerializableDateTime(Date()),
            esr = new SerializableExpSacRewarded { eld = new SerializableDateTime(Date()), sld = new SerializableDateTime(Date()) },
            scr = new SerializableDateTime(Date()),
            mr = new SerializableDateTime(Date()),
            noAds = r.Next(2),
        };
    }

    /// <summary>The file text after one damage of <paramref name="kind"/> (an index into <see cref="Kinds"/>).</summary>
    public static string Mutate(string fileText, string json, string password, int kind, Random r)
    {
        switch (kind)
        {
            case 0: return FlipBit(fileText, r, 0);
            case 1: return FlipBit(fileText, r, SaveFileCipher.SaltSize, SaveFileCipher.IvSize);
            case 2: return fileText[..r.Next(fileText.Length)];
            case 3:
            {
                var bytes = new byte[r.Next(1, fileText.Length + 1)];
                r.NextBytes(bytes);
                return Encoding.Latin1.GetString(bytes);
            }
            default: return SaveFileCipher.Encrypt(MutateJson(json, kind, r), password);
        }
    }

    /// <summary>
    /// The record's JSON text after one damage of <paramref name="kind"/> done to the text itself: a cut
    /// (2), random text (3), or any of the damages from 4 on.
    /// </summary>
    public static string MutateJson(string json, int kind, Random r)
    {
        switch (kind)
        {
            case 2: return json[..r.Next(json.Length)];
            case 3: return new string(Enumerable.Range(0, r.Next(1, 64)).Select(_ => (char)r.Next(32, 127)).ToArray());
            case 4:
            {
                int at = r.Next(json.Length), n = Math.Min(r.Next(1, 8), json.Length - at);
                var junk = new string(Enumerable.Range(0, n).Select(_ => (char)r.Next(32, 127)).ToArray());
                return json[..at] + junk + json[(at + n)..];
            }
            case 11:
            {
                var digits = Enumerable.Range(0, json.Length).Where(i => char.IsAsciiDigit(json[i])).ToArray();
                int at = digits[r.Next(digits.Length)];
                char c = (char)('0' + (json[at] - '0' + r.Next(1, 10)) % 10);
                return json[..at] + c + json[(at + 1)..];
            }
            default: return MutateTree(json, kind, r);
        }
    }

    /// <summary>
    /// Flips one bit of the decoded bytes and encodes them again, so the text stays well-formed
    /// base64 and the damage reaches what lies beneath it. A negative count means all bytes from
    /// the start position to the end.
    /// </summary>
    static string FlipBit(string fileText, Random r, int from, int count = -1)
    {
        var bytes = Convert.FromBase64String(fileText);
        if (count < 0) count = bytes.Length - from;
        int at = from + r.Next(count);
        bytes[at] ^= (byte)(1 << r.Next(8));
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Kept as text because some of these fit no ordinary number type; JsonNode.Parse holds on to
    /// the literal, so it is written out as it stands here. A few can still be valid in the right
    /// field, such as 0.5 for the volume, so the kind of damage alone does not tell whether a
    /// record must be refused.
    /// </summary>
    static readonly string[] Huge = ["1e39", "-1e39", "3e38", "1e400", "-1", "2147483648", "-2147483649", "0.5", "7.5", "99999999999999999999"];

    static string MutateTree(string json, int kind, Random r)
    {
        var root = JsonNode.Parse(json)!;
        var places = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Value)>();
        Collect(root, places);
        if (kind == 8 || kind == 9 || kind == 10)
        {
            // Collect lists members and elements but not the root, so the root is appended here.
            // Empty objects are left out because a key is drawn from the chosen one.
            var objects = places.Where(p => p.Value is JsonObject o && o.Count > 0).Select(p => (JsonObject)p.Value!).Append((JsonObject)root).ToArray();
            var obj = objects[r.Next(objects.Length)];
            var keys = obj.Select(p => p.Key).ToArray();
            var key = keys[r.Next(keys.Length)];
            // Rebuilt in order, so the change sits where the key was.
            var members = obj.Select(p => (p.Key, Value: p.Value?.DeepClone())).ToList();
            obj.Clear();
            foreach (var (k, v) in members)
            {
                if (k == key && kind == 8)
                {
                    var chars = k.ToCharArray();
                    int i = r.Next(chars.Length);
                    // Only the low five bits are flipped, so 'e' can become 'd' but never 'E': the
                    // rename is never a mere change of case.
                    chars[i] = (char)(chars[i] ^ (1 << r.Next(5)));
                    // If the new name equals a sibling's, one value replaces the other and the
                    // object ends up a key short, which SameShape notices as well.
                    obj[new string(chars) == k ? k + "x" : new string(chars)] = v;
                    continue;
                }
                obj[k] = v;
                if (k == key && kind == 9) obj["extra" + r.Next(100)] = JsonValue.Create(r.Next(1000));
            }
            var text = root.ToJsonString();
            if (kind == 10)
            {
                // The writer keeps keys unique, so the repeat is written into the text.
                var member = $"\"{key}\":";
                // This finds the first such key in the whole text, which may belong to another
                // object when names recur, as "year" does in each date. Either way, the object it
                // lands in then holds the key twice.
                int at = text.IndexOf(member, StringComparison.Ordinal);
                return text.Insert(at, $"{member}{obj[key]?.ToJsonString() ?? "null"},");
            }
            return text;
        }
        var place = places[r.Next(places.Count)];
        // Kind 5 swaps each value for a different JSON kind, which is what SameShape looks for; a
        // string or a null becomes an empty array.
        JsonNode? replacement = kind switch
        {
            5 => place.Value switch
            {
                JsonObject => JsonValue.Create(7),
                JsonArray => JsonValue.Create("list"),
                JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("12"),
                JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => JsonValue.Create(1),
                _ => new JsonArray(),
            },
            6 => null,
            _ => JsonNode.Parse(Huge[r.Next(Huge.Length)]),
        };
        // Key is null only for array elements, which are found by Index. Assigning null to a
        // member writes a JSON null and does not remove the key.
        if (place.Key != null) ((JsonObject)place.Parent)[place.Key] = replacement;
        else ((JsonArray)place.Parent)[place.Index] = replacement;
        return root.ToJsonString();
    }

    /// <summary>
    /// Walks the tree depth first and lists containers as well as plain values, so one draw can
    /// replace a whole sub-object. The parent is kept because a node is replaced through it.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> places)
    {
        if (node is JsonObject o)
            foreach (var p in o.ToArray())
            {
                places.Add((o, p.Key, -1, p.Value));
                if (p.Value != null) Collect(p.Value, places);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i, a[i]));
                if (a[i] != null) Collect(a[i]!, places);
            }
    }

    /// <summary>
    /// True when <paramref name="damagedJson"/> (null: not JSON at all) breaks the record's rules against the
    /// undamaged <paramref name="json"/>: other keys, a repeated key, another kind of value, a null, or a
    /// number outside its field's range. False when it is still a valid record: strict reading cannot see it.
    /// </summary>
    public static bool ShouldBeRefused(string json, string? damagedJson)
    {
        if (damagedJson == null) return true;
        try
        {
            using var a = JsonDocument.Parse(json);
            using var b = JsonDocument.Parse(damagedJson);
            // Shape must come first: InRange enumerates skin rows as arrays and reads date parts
            // as numbers, which would throw on another kind of value.
            return !SameShape(a.RootElement, b.RootElement, "") || !InRange(b.RootElement, "");
        }
        catch (JsonException)
        {
            return true;
        }
    }

    static bool SameShape(JsonElement a, JsonElement b, string path)
    {
        // JSON true and false are separate kinds, so they are paired here; otherwise a flipped
        // flag would count as a wrong type.
        if (a.ValueKind is JsonValueKind.True or JsonValueKind.False) return b.ValueKind is JsonValueKind.True or JsonValueKind.False;
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                var ak = a.EnumerateObject().Select(p => p.Name).ToList();
                var bk = b.EnumerateObject().Select(p => p.Name).ToList();
                // Names are sorted before comparing, so another key order passes, while a missing,
                // added, renamed or repeated key does not.
                if (bk.Distinct().Count() != bk.Count || !ak.OrderBy(k => k).SequenceEqual(bk.OrderBy(k => k))) return false;
                return ak.All(k => SameShape(a.GetProperty(k), b.GetProperty(k), path + "." + k));
            case JsonValueKind.Array:
                var ae = a.EnumerateArray().ToArray();
                // Each element is measured against the first undamaged one, not the one at its own
                // index, because the lengths may differ. An empty undamaged list gives nothing to
                // compare with and accepts any elements.
                var be = b.EnumerateArray().ToArray();
                // A list of another length is still a valid record (one of another catalogue).
                return be.All(x => ae.Length == 0 || SameShape(ae[0], x, path + "[]"));
            default:
                return true;
        }
    }

    /// <summary>
    /// The ranges a record keeps: a player record, whole non-negative counts, any whole language index, a
    /// finite volume, clock dates.
    /// </summary>
    static bool InRange(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("year", out _)) return DateInRange(e);
                if (path.Length == 0 && !e.TryGetProperty("spd", out _)) return false;
                return e.EnumerateObject().All(p => InRange(p.Value, path + "." + p.Name));
            case JsonValueKind.Array:
                return e.EnumerateArray().All(x => InRange(x, path + "[]"));
            case JsonValueKind.Number:
                if (path == ".ss.volume") return e.TryGetDouble(out double v) && float.IsFinite((float)v);
                if (path == ".ss.language") return e.TryGetInt32(out _);
                return e.TryGetInt32(out int n) && n >= 0;
            default:
                return true;
        }
    }

    static bool DateInRange(JsonElement e)
    {
        // A missing part, or one that is no 32-bit integer, becomes int.MinValue, which fails the
        // checks below.
        int Get(string k) => e.TryGetProperty(k, out var v) && v.TryGetInt32(out int n) ? n : int.MinValue;
        int y = Get("year"), mo = Get("month"), d = Get("day"), h = Get("hour"), mi = Get("minute"), s = Get("second");
        // This is DateTime.MinValue, which RandomRecord writes too; it must pass before the year
        // check refuses anything below 1970.
        if (y == 1 && mo == 1 && d == 1 && h == 0 && mi == 0 && s == 0) return true;
        if (y is < 1970 or > 2999 || mo is < 1 or > 12 || h is < 0 or > 23 || mi is < 0 or > 59 || s is < 0 or > 59) return false;
        // DaysInMonth throws for a month outside 1 to 12, so it runs only after the checks above.
        // 31 April fails here, since it returns 30.
        return d >= 1 && d <= DateTime.DaysInMonth(y, mo);
    }
}
