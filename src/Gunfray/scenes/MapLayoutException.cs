using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>A map layout file that is missing or wrong; the message names the file, the field and the fault.</summary>
public sealed class MapLayoutException : DataFileException
{
    public MapLayoutException(string file, string problem, Exception? inner = null)
        : base("Map file", file, null, problem, inner) { }

    public MapLayoutException(string file, string? field, string problem, Exception? inner = null)
        : base("Map file", file, field, problem, inner) { }
}
