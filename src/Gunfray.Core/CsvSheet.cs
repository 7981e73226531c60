/*
 * Cuts a text into lines and parses each into a CsvRow while constructing. Lines are cut before
 * quotes are looked at, so a quoted field cannot run on into the next line.
 */
using System.Collections;

namespace Gunfray.Core;

/// <summary>The rows of a sheet in file order. Lines end at LF, CR or CRLF; a final break adds no row.</summary>
public sealed class CsvSheet : IEnumerable<CsvRow>
{
    public readonly List<CsvRow> csvRowList = new();

    public CsvSheet(string text) : this(text, CsvRow.defaultSeparator[0]) { }

    public CsvSheet(string text, char separator)
    {
        foreach (var line in SplitLines(text)) csvRowList.Add(new CsvRow(line, separator));
    }

    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text[start..i]);
            // Steps over the LF of a CRLF so the pair ends one line; blank lines stay as empty
            // strings: "a\r\n\nb" gives "a", "" and "b".
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    public int Count => csvRowList.Count;

    public CsvRow this[int index] => csvRowList[index];

    public IEnumerator<CsvRow> GetEnumerator() => csvRowList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
