using System.Globalization;
using System.Reflection;
using System.Text;

namespace Gunfray.Backend;

/// <summary>
/// What a display name may be: 3 to 25 characters once trimmed, letters, digits, spaces and "_ - ." only,
/// not a reserved name, no word of the profanity list; unique among players ignoring case and Unicode
/// compatibility forms (the uniqueness itself is the store's, through <see cref="Key"/>).
/// </summary>
public sealed class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    static readonly string[] DefaultReserved =
        ["gunfray", "admin", "administrator", "moderator", "mod", "system", "root", "support", "staff",
         "official", "server", "owner", "developer", "dev", "gamemaster", "gm", "null", "undefined"];

    readonly HashSet<string> _reserved;
    readonly string[] _profanity;
    readonly string[] _innocent;

    /// <summary>The list's words; a word written "!word" is an innocent word that merely holds a listed one.</summary>
    public DisplayNameRules(IEnumerable<string>? reserved = null, IEnumerable<string>? profanity = null)
    {
        _reserved = (reserved ?? DefaultReserved).Select(Squeeze).ToHashSet(StringComparer.Ordinal);
        var list = (profanity ?? LoadShippedList()).ToList();
        _profanity = list.Where(w => !w.StartsWith('!')).Select(Squeeze).Where(w => w.Length > 0).Distinct().ToArray();
        _innocent = list.Where(w => w.StartsWith('!')).Select(w => Squeeze(w[1..])).Where(w => w.Length > 0)
            .OrderByDescending(w => w.Length).ToArray();
    }

    /// <summary>The shipped list (data/profanity.txt): one word a line, "#" starts a comment.</summary>
    public static IReadOnlyList<string> LoadShippedList()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Gunfray.Backend.profanity.txt")
            ?? throw new InvalidOperationException("The profanity list is missing from the backend library.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var words = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            line = line.Trim();
            if (line.Length > 0 && !line.StartsWith('#')) words.Add(line);
        }
        return words;
    }

    /// <summary>The trimmed (and composed) name, or a <see cref="BackendException"/> with the code of the first rule it breaks.</summary>
    public string Check(string? name) => Broken(name, out var trimmed) switch
    {
        null => trimmed,
        DisplayNameRule.TooShort or DisplayNameRule.TooLong =>
            throw new BackendException(BackendErrorCode.InvalidParams, $"A display name has {MinLength} to {MaxLength} characters."),
        DisplayNameRule.Characters =>
            throw new BackendException(BackendErrorCode.InvalidDisplayNameCharacters, "A display name holds only letters, digits, spaces and _ - ."),
        DisplayNameRule.Reserved => throw new BackendException(BackendErrorCode.NameNotAvailable, "That name is reserved."),
        _ => throw new BackendException(BackendErrorCode.ProfaneDisplayName, "That name is not allowed."),
    };

    /// <summary>The first rule the name breaks, or null; <paramref name="trimmed"/> is the name as it would be kept.</summary>
    public DisplayNameRule? Broken(string? name, out string trimmed)
    {
        // Composed first, so an accent typed as a separate mark counts as part of its letter.
        trimmed = (name ?? "").Trim().Normalize(NormalizationForm.FormC);
        int length = CountRunes(trimmed);
        if (length < MinLength) return DisplayNameRule.TooShort;
        if (length > MaxLength) return DisplayNameRule.TooLong;
        foreach (var r in trimmed.EnumerateRunes())
            if (!Rune.IsLetter(r) && !Rune.IsDigit(r) && r.Value is not (' ' or '_' or '-' or '.')) return DisplayNameRule.Characters;
        var squeezed = Squeeze(trimmed);
        if (_reserved.Contains(squeezed) || _reserved.Contains(Squeeze(Key(trimmed)))) return DisplayNameRule.Reserved;
        foreach (var variant in Variants(trimmed))
            foreach (var word in _profanity)
                if (WithoutInnocent(variant).Contains(word, StringComparison.Ordinal)) return DisplayNameRule.Profane;
        return null;
    }

    string WithoutInnocent(string folded)
    {
        foreach (var w in _innocent) folded = folded.Replace(w, " ", StringComparison.Ordinal);
        return folded;
    }

    /// <summary>The uniqueness key: compatibility forms unified (NFKC), case folded.</summary>
    public static string Key(string name) =>
        name.Trim().Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);

    static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>Compatibility forms unified, accents dropped, lower case, separators removed.</summary>
    static string Squeeze(string s)
    {
        var decomposed = s.Normalize(NormalizationForm.FormKD).ToLowerInvariant();
        var sb = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(ch);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) continue;
            if (ch is ' ' or '_' or '-' or '.') continue;
            sb.Append(ch);
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The squeezed name with digits read as the letters they stand in for (1 as i and as l).</summary>
    static IEnumerable<string> Variants(string name)
    {
        var s = Squeeze(name);
        yield return s;
        var swapped = new StringBuilder(s.Length);
        foreach (var ch in s)
            swapped.Append(ch switch { '0' => 'o', '3' => 'e', '4' => 'a', '5' => 's', '7' => 't', '8' => 'b', '@' => 'a', _ => ch });
        var t = swapped.ToString();
        yield return t.Replace('1', 'i');
        yield return t.Replace('1', 'l');
    }
}
