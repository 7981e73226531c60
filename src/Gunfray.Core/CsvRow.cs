using System.Collections;

namespace Gunfray.Core;

/// <summary>
/// The fields of one sheet line. A field opening with a double quote runs to the first piece ending with
/// one, commas included, and loses both quotes; there is no escaping, and an unclosed quoted field is dropped.
/// </summary>
public sealed class CsvRow : IEnumerable<string>
{
    public static readonly char[] defaultSeparator = [','];

    public readonly List<string> itemList = new();

    public CsvRow(string line) : this(line, defaultSeparator[0]) { }

    public CsvRow(string line, char separator)
    {
        var pieces = line.Split(separator);
        List<string>? open = null;
        foreach (var piece in pieces)
        {
            if (open == null)
            {
                if (!piece.StartsWith('"'))
                {
                    itemList.Add(piece);
                    continue;
                }
                open = new List<string>();
            }
            open.Add(piece);
            // The opening piece closes itself only if it has a quote beyond the opening one.
            bool closes = piece.EndsWith('"') && (open.Count > 1 || piece.Length > 1);
            if (!closes) continue;
            var joined = string.Join(separator, open);
            itemList.Add(joined.Substring(1, joined.Length - 2));
            open = null;
        }
        DroppedOpenField = open != null;
    }

    /// <summary>True when the line ended inside a quoted field, which was dropped.</summary>
    public bool DroppedOpenField { get; }

    public int Count => itemList.Count;

    public string this[int index] => itemList[index];

    public IEnumerator<string> GetEnumerator() => itemList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
