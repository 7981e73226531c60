using System.Globalization;
using System.Text.Json;

namespace Gunfray.Core;

/// <summary>
/// Reads the stored records strictly, so a damaged file is refused instead of loading as other progress:
/// an unknown or repeated key, a wrong type, a null where a record or list belongs, a number that is not a
/// whole 32-bit value, a negative counter, a volume that is not a finite number, a date no clock gives, or a
/// record without its player record "spd" all throw <see cref="InvalidDataException"/> naming the field. A
/// key of a nested record that is absent reads as its default, as files of older versions lack some. What the
/// records themselves allow is read as stored and settled where it is used: a language index out of the list
/// (English), a volume beyond 0 to 1 (clamped when played), a free skin marked not owned.
/// </summary>
public static class SaveRecordReader
{
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    static readonly string[] SaveKeys = ["spd", "ss", "br", "esr", "scr", "mr", "noAds"];
    static readonly string[] PlayerKeys = ["exp", "sacs", "modelSkin", "skinsOwned", "usingModel", "tk", "avaw", "rw", "mo"];
    static readonly string[] SettingsKeys = ["language", "volume", "sfxMuted", "musicMuted", "notifSubscribed", "ct", "vibrate"];
    static readonly string[] DateKeys = ["year", "month", "day", "hour", "minute", "second"];
    static readonly string[] MatrixKeys = ["skinsOwned"];
    static readonly string[] EsrKeys = ["eld", "sld"];

    /// <summary>A "NewSaveData" record.</summary>
    public static SaveData ReadSaveData(string json)
    {
        using var doc = Parse(json);
        var f = Fields(doc.RootElement, "the record", SaveKeys);
        var d = new SaveData { spd = PlayerData(Required(f, "spd"), "spd", legacy: false, out _) };
        ReadCommon(f, out d.ss, out d.br, out d.esr, out d.scr, out d.mr, out d.noAds);
        return d;
    }

    /// <summary>A legacy "SaveData" record, whose ownership matrix is a plain array of arrays.</summary>
    public static OldSaveData ReadOldSaveData(string json)
    {
        using var doc = Parse(json);
        var f = Fields(doc.RootElement, "the record", SaveKeys);
        var p = PlayerData(Required(f, "spd"), "spd", legacy: true, out var matrix);
        var d = new OldSaveData
        {
            spd = new OldSerializablePlayerData
            {
                exp = p.exp, sacs = p.sacs, modelSkin = p.modelSkin, skinsOwned = matrix, usingModel = p.usingModel,
                tk = p.tk, avaw = p.avaw, rw = p.rw, mo = p.mo,
            },
        };
        ReadCommon(f, out d.ss, out d.br, out d.esr, out d.scr, out d.mr, out d.noAds);
        return d;
    }

    /// <summary>A saved record without the player's progress is damaged: read as it stands it would be a new player.</summary>
    static JsonElement Required(Dictionary<string, JsonElement> f, string key) =>
        f.TryGetValue(key, out var e) ? e : throw new InvalidDataException($"the record has no '{key}' (the player's progress).");

    static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not JSON: {e.Message}", e);
        }
    }

    static void ReadCommon(Dictionary<string, JsonElement> f, out SerializableSettings? ss, out SerializableDateTime? br,
        out SerializableExpSacRewarded? esr, out SerializableDateTime? scr, out SerializableDateTime? mr, out int noAds)
    {
        ss = f.TryGetValue("ss", out var s) ? Settings(s, "ss") : null;
        br = f.TryGetValue("br", out var b) ? Date(b, "br") : null;
        esr = null;
        if (f.TryGetValue("esr", out var e))
        {
            var ef = Fields(e, "esr", EsrKeys);
            esr = new SerializableExpSacRewarded
            {
                eld = ef.TryGetValue("eld", out var eld) ? Date(eld, "esr.eld") : null,
                sld = ef.TryGetValue("sld", out var sld) ? Date(sld, "esr.sld") : null,
            };
        }
        scr = f.TryGetValue("scr", out var c) ? Date(c, "scr") : null;
        mr = f.TryGetValue("mr", out var m) ? Date(m, "mr") : null;
        // Any value but 1 keeps the adverts on.
        noAds = Count(f, "noAds", "", 0);
    }

    static SerializablePlayerData PlayerData(JsonElement e, string path, bool legacy, out bool[][]? legacyMatrix)
    {
        var f = Fields(e, path, PlayerKeys);
        var p = new SerializablePlayerData
        {
            exp = Count(f, "exp", path, 0),
            sacs = Count(f, "sacs", path, 0),
            modelSkin = f.TryGetValue("modelSkin", out var ms) ? Counts(ms, path + ".modelSkin") : null,
            usingModel = Count(f, "usingModel", path, 0),
            tk = Count(f, "tk", path, 0),
            avaw = Count(f, "avaw", path, 0),
            rw = Count(f, "rw", path, 0),
            mo = f.TryGetValue("mo", out var mo) ? Flags(mo, path + ".mo") : null,
        };
        legacyMatrix = null;
        if (f.TryGetValue("skinsOwned", out var so))
        {
            string at = path + ".skinsOwned";
            if (legacy)
            {
                legacyMatrix = Array(so, at).Select((r, i) => Flags(r, $"{at}[{i}]")).ToArray();
            }
            else
            {
                var list = Fields(so, at, MatrixKeys);
                p.skinsOwned = new SerializableSkinsOwned(list.TryGetValue("skinsOwned", out var inner)
                    ? Array(inner, at + ".skinsOwned").Select((r, i) => Row(r, $"{at}.skinsOwned[{i}]")).ToArray()
                    : []);
            }
        }
        return p;
    }

    static bool[] Row(JsonElement e, string path)
    {
        var f = Fields(e, path, MatrixKeys);
        return f.TryGetValue("skinsOwned", out var flags) ? Flags(flags, path + ".skinsOwned") : [];
    }

    static SerializableSettings Settings(JsonElement e, string path)
    {
        var f = Fields(e, path, SettingsKeys);
        var s = new SerializableSettings();
        if (f.TryGetValue("language", out var l)) s.language = Whole(l, path + ".language");
        if (f.TryGetValue("volume", out var v))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double vol) || !float.IsFinite((float)vol))
                throw new InvalidDataException($"'{path}.volume' must be a finite number, not {Shown(v)}.");
            s.volume = (float)vol;
        }
        s.sfxMuted = Bool(f, "sfxMuted", path, s.sfxMuted);
        s.musicMuted = Bool(f, "musicMuted", path, s.musicMuted);
        s.notifSubscribed = Bool(f, "notifSubscribed", path, s.notifSubscribed);
        s.ct = Count(f, "ct", path, s.ct);
        s.vibrate = Bool(f, "vibrate", path, s.vibrate);
        return s;
    }

    static SerializableDateTime Date(JsonElement e, string path)
    {
        var f = Fields(e, path, DateKeys);
        var d = new SerializableDateTime();
        d.year = Count(f, "year", path, d.year);
        d.month = Count(f, "month", path, d.month);
        d.day = Count(f, "day", path, d.day);
        d.hour = Count(f, "hour", path, d.hour);
        d.minute = Count(f, "minute", path, d.minute);
        d.second = Count(f, "second", path, d.second);
        if (!d.IsValid()) throw new InvalidDataException($"'{path}' is not a date a clock gives ({d}).");
        return d;
    }

    /// <summary>The object's members by name; an unknown or repeated key, or anything but an object, is refused.</summary>
    static Dictionary<string, JsonElement> Fields(JsonElement e, string path, string[] keys)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"'{path}' must be an object, not {Shown(e)}.");
        var f = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (System.Array.IndexOf(keys, p.Name) < 0) throw new InvalidDataException($"'{path}' has an unknown key '{p.Name}'.");
            if (!f.TryAdd(p.Name, p.Value)) throw new InvalidDataException($"'{path}' has the key '{p.Name}' twice.");
        }
        return f;
    }

    static JsonElement[] Array(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array
            ? e.EnumerateArray().ToArray()
            : throw new InvalidDataException($"'{path}' must be a list, not {Shown(e)}.");

    static int Count(Dictionary<string, JsonElement> f, string key, string path, int fallback) =>
        f.TryGetValue(key, out var e) ? Count(e, path.Length == 0 ? key : path + "." + key) : fallback;

    static int Count(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n >= 0
            ? n
            : throw new InvalidDataException($"'{path}' must be a whole number from 0 to {int.MaxValue}, not {Shown(e)}.");

    static int Whole(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n)
            ? n
            : throw new InvalidDataException($"'{path}' must be a whole number from {int.MinValue} to {int.MaxValue}, not {Shown(e)}.");

    static int[] Counts(JsonElement e, string path) => Array(e, path).Select((x, i) => Count(x, $"{path}[{i}]")).ToArray();

    static bool Bool(Dictionary<string, JsonElement> f, string key, string path, bool fallback) =>
        f.TryGetValue(key, out var e) ? Bool(e, path + "." + key) : fallback;

    static bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"'{path}' must be true or false, not {Shown(e)}."),
    };

    static bool[] Flags(JsonElement e, string path) => Array(e, path).Select((x, i) => Bool(x, $"{path}[{i}]")).ToArray();

    /// <summary>The value as written, cut short: enough to recognise it in an error line.</summary>
    static string Shown(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return "null";
        var raw = e.GetRawText();
        var kind = e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
        return raw.Length <= 24 ? $"{kind} {raw}" : $"{kind} {raw[..24]}...";
    }
}
