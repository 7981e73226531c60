using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gunfray;

/// <summary>
/// The checks every data file passes once read, whatever its type: no null entry in a list or a table,
/// every number finite and inside its <see cref="DataRangeAttribute"/> (a number without one is held to
/// <see cref="DefaultLimit"/>). A fault throws a <see cref="DataFileException"/> naming the field.
/// </summary>
public static class DataFileChecks
{
    /// <summary>How far from 0 a number without a range of its own may lie.</summary>
    public const double DefaultLimit = 1e6;

    public static void Check(object root, JsonSerializerOptions options, string file,
        Func<string?, string, DataFileException>? fault = null) =>
        Walk(root, "", options, fault ?? ((field, problem) => new DataFileException(file, field, problem)), null, 0);

    /// <summary>The members a data type is read through, with the names they have in the file.</summary>
    public static IEnumerable<(string Name, MemberInfo Member, Type Type)> Members(Type type, JsonSerializerOptions options)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var p in type.GetProperties(Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || p.SetMethod == null) continue;
            if (p.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            yield return (NameOf(p, options), p, p.PropertyType);
        }
        if (!options.IncludeFields) yield break;
        foreach (var f in type.GetFields(Public))
        {
            if (f.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            yield return (NameOf(f, options), f, f.FieldType);
        }
    }

    /// <summary>True for the game's own record types, which are walked member by member.</summary>
    public static bool IsDataRecord(Type t) =>
        t.IsClass && t != typeof(string) && t.Namespace != null && t.Namespace.StartsWith("Gunfray", StringComparison.Ordinal);

    static string NameOf(MemberInfo m, JsonSerializerOptions options) =>
        m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? options.PropertyNamingPolicy?.ConvertName(m.Name) ?? m.Name;

    static void Walk(object? value, string path, JsonSerializerOptions options, Func<string?, string, DataFileException> fault, DataRangeAttribute? range, int depth)
    {
        if (depth > 32) return;
        void Fail(string problem) => throw fault(path.Length > 0 ? path : null, problem);
        switch (value)
        {
            case null:
                Fail("is null");
                return;
            case string:
            case bool:
            case Enum:
                return;
            case float f:
                Number(f);
                return;
            case double d:
                Number(d);
                return;
            case int i:
                Number(i);
                return;
            case long l:
                Number(l);
                return;
            case IDictionary dict:
                foreach (DictionaryEntry e in dict)
                    Walk(e.Value, Join(path, Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""), options, fault, range, depth + 1);
                return;
            case IEnumerable list:
            {
                int n = 0;
                foreach (var item in list) Walk(item, $"{path}[{n++}]", options, fault, range, depth + 1);
                return;
            }
        }
        var type = value.GetType();
        if (!IsDataRecord(type)) return;
        foreach (var (name, member, _) in Members(type, options))
        {
            object? v = member is PropertyInfo p ? p.GetValue(value) : ((FieldInfo)member).GetValue(value);
            // A member the type itself allows to be absent (a nullable one) may be null; the reader has
            // already refused nulls where the type does not allow them.
            if (v == null) continue;
            Walk(v, Join(path, name), options, fault, member.GetCustomAttribute<DataRangeAttribute>(), depth + 1);
        }

        void Number(double x)
        {
            if (!double.IsFinite(x)) Fail("is not a finite number");
            double min = range?.Min ?? -DefaultLimit, max = range?.Max ?? DefaultLimit;
            if (x < min || x > max)
                Fail(string.Create(CultureInfo.InvariantCulture, $"is {x:G6}; it must lie between {min:G6} and {max:G6}"));
        }
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
