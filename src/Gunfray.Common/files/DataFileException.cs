namespace Gunfray;

/// <summary>
/// A designer data file that is missing or malformed. The message is one line naming the file, and where
/// known the line and the field, then the fault.
/// </summary>
public class DataFileException : Exception
{
    readonly string _kind;

    public DataFileException(string file, string problem, Exception? inner = null)
        : this("Data file", file, null, problem, inner) { }

    public DataFileException(string file, string? field, string problem, Exception? inner = null)
        : this("Data file", file, field, problem, inner) { }

    protected DataFileException(string kind, string file, string? field, string problem, Exception? inner)
        : base(problem, inner)
    {
        _kind = kind;
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>The field at fault ("weapons[2].range"), when one is.</summary>
    public string? Field { get; }

    /// <summary>The file's line (from 1), when known.</summary>
    public int? Line { get; private set; }

    public string Problem { get; }

    public override string Message
    {
        get
        {
            var where = Line is { } l ? $" line {l}" : "";
            if (Field != null) where += (where.Length > 0 ? "," : "") + $" field {Field}";
            // One line, whatever the problem text holds.
            return $"{_kind} {File}{where}: {Problem}".ReplaceLineEndings(" ");
        }
    }

    /// <summary>Fills in the line of the field from the file's text, when the field can be found there.</summary>
    public DataFileException Locate(string text)
    {
        if (Line == null && Field != null) Line = JsonFieldLines.LineOf(text, Field);
        return this;
    }

    internal DataFileException AtLine(int? line)
    {
        Line ??= line;
        return this;
    }
}
