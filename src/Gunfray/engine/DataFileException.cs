namespace Gunfray.Engine;

/// <summary>A designer's data file that is missing, out of bounds, or not what its reader expects.</summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string problem, long? line = null, string? field = null, Exception? inner = null)
        : base(Describe(file, problem, line, field), inner)
    {
        File = file;
        Problem = problem;
        Line = line;
        Field = field;
    }

    public DataFileException() : this("(unknown)", "unreadable") { }

    public DataFileException(string message) : this("(unknown)", message) { }

    public DataFileException(string message, Exception inner) : this("(unknown)", message, inner: inner) { }

    /// <summary>The file's name as asked for ("Weapons.json", "maps/Port.json").</summary>
    public string File { get; }

    public string Problem { get; }

    /// <summary>1-based line of the fault, when known.</summary>
    public long? Line { get; }

    /// <summary>JSON path of the faulty field ("$.weapons[2].damage"), when known.</summary>
    public string? Field { get; }

    static string Describe(string file, string problem, long? line, string? field)
    {
        var where = line.HasValue ? $", line {line}" : "";
        if (!string.IsNullOrEmpty(field) && field != "$") where += $", field {field}";
        return $"{file}{where}: {problem}";
    }
}
