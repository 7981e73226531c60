using System.Globalization;

namespace Gunfray.Bench;

/// <summary>
/// A frame's work read off an apitrace dump (`apitrace dump --call-nos=no --arg-names=no --multiline=no`):
/// draw calls and the triangles they submit, per frame ended by a buffer swap. Fed the same way for every
/// program, so the counts of ours and the peers compare.
/// </summary>
public static class TraceWork
{
    /// <summary>The calls the count reads; the dump's --grep takes it, so the rest of the trace is never printed.</summary>
    public const string Calls = "^(glDraw|glMultiDraw|glXSwapBuffers$|eglSwapBuffers$|glBegin$|glEnd$|glVertex[234])";

    public readonly record struct Work(int Frames, double DrawsPerFrame, double TrianglesPerFrame);

    /// <summary>Where each draw call keeps its vertex count, its instance count and (multi-draws) its draw count.</summary>
    readonly record struct Shape(int Count, int Instances = -1, int DrawCount = -1);

    static readonly Dictionary<string, Shape> Draws = new()
    {
        ["glDrawArrays"] = new(2),
        ["glDrawArraysInstanced"] = new(2, 3),
        ["glDrawArraysInstancedBaseInstance"] = new(2, 3),
        ["glDrawElements"] = new(1),
        ["glDrawElementsBaseVertex"] = new(1),
        ["glDrawElementsInstanced"] = new(1, 4),
        ["glDrawElementsInstancedBaseVertex"] = new(1, 4),
        ["glDrawElementsInstancedBaseInstance"] = new(1, 4),
        ["glDrawElementsInstancedBaseVertexBaseInstance"] = new(1, 4),
        ["glDrawRangeElements"] = new(3),
        ["glDrawRangeElementsBaseVertex"] = new(3),
        ["glMultiDrawArrays"] = new(2, DrawCount: 3),
        ["glMultiDrawElements"] = new(1, DrawCount: 4),
        ["glMultiDrawElementsBaseVertex"] = new(1, DrawCount: 4),
    };

    /// <summary>
    /// Counts the frames from <paramref name="firstFrame"/> on (earlier ones are loading and warming up); the
    /// frame still open when the trace ends is left out. Indirect draws count as draws with no triangles (their
    /// counts live in a buffer the dump does not show).
    /// </summary>
    public static Work Count(IEnumerable<string> lines, int firstFrame)
    {
        int frame = 0, kept = 0;
        long draws = 0, triangles = 0, frameDraws = 0, frameTriangles = 0;
        string? begun = null;
        long begunVertices = 0;
        foreach (var line in lines)
        {
            int open = line.IndexOf('(');
            if (open <= 0) continue;
            string name = line[..open];
            if (name is "glXSwapBuffers" or "eglSwapBuffers")
            {
                if (frame >= firstFrame)
                {
                    kept++;
                    draws += frameDraws;
                    triangles += frameTriangles;
                }
                frame++;
                frameDraws = frameTriangles = 0;
                continue;
            }
            var args = Arguments(line, open);
            if (name == "glBegin")
            {
                begun = args.Count > 0 ? args[0] : null;
                begunVertices = 0;
            }
            else if (name == "glEnd")
            {
                if (begun == null) continue;
                frameDraws++;
                frameTriangles += Triangles(begun, begunVertices);
                begun = null;
            }
            else if (name.StartsWith("glVertex", StringComparison.Ordinal))
            {
                if (begun != null) begunVertices++;
            }
            else if (Draws.TryGetValue(Unsuffixed(name), out var shape))
            {
                string mode = args.Count > 0 ? args[0] : "";
                long instances = shape.Instances >= 0 ? Integer(args, shape.Instances) : 1;
                if (shape.DrawCount >= 0)
                {
                    frameDraws += Integer(args, shape.DrawCount);
                    foreach (long n in Integers(args, shape.Count)) frameTriangles += Triangles(mode, n);
                }
                else
                {
                    frameDraws++;
                    frameTriangles += Triangles(mode, Integer(args, shape.Count)) * instances;
                }
            }
            else if (name.Contains("Arrays", StringComparison.Ordinal) || name.Contains("Elements", StringComparison.Ordinal) || name.Contains("TransformFeedback", StringComparison.Ordinal))
                frameDraws++; // glDrawBuffer and the like set state and draw nothing
        }
        return kept == 0 ? new Work(0, 0, 0) : new Work(kept, (double)draws / kept, (double)triangles / kept);
    }

    /// <summary>The triangles <paramref name="vertices"/> vertices make in a primitive mode; none for points and lines.</summary>
    public static long Triangles(string mode, long vertices) => mode switch
    {
        "GL_TRIANGLES" => vertices / 3,
        "GL_TRIANGLE_STRIP" or "GL_TRIANGLE_FAN" or "GL_POLYGON" => Math.Max(vertices - 2, 0),
        "GL_QUADS" => vertices / 4 * 2,
        "GL_QUAD_STRIP" => Math.Max(vertices - 2, 0) / 2 * 2,
        "GL_TRIANGLES_ADJACENCY" => vertices / 6,
        "GL_TRIANGLE_STRIP_ADJACENCY" => Math.Max(vertices / 2 - 2, 0),
        _ => 0,
    };

    static string Unsuffixed(string name) =>
        name.EndsWith("ARB", StringComparison.Ordinal) || name.EndsWith("EXT", StringComparison.Ordinal) ? name[..^3] : name;

    /// <summary>The call's arguments, split at the commas outside braces and brackets (arrays print as {1, 2}).</summary>
    static List<string> Arguments(string line, int open)
    {
        var args = new List<string>();
        int depth = 0, start = open + 1;
        for (int i = start; i < line.Length; i++)
        {
            char c = line[i];
            if (c is '{' or '[' or '(') depth++;
            else if (c is '}' or ']') depth--;
            else if (c == ')' && depth-- == 0)
            {
                if (i > start || args.Count > 0) args.Add(line[start..i].Trim());
                break;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(line[start..i].Trim());
                start = i + 1;
            }
        }
        return args;
    }

    static long Integer(List<string> args, int index) =>
        index < args.Count && long.TryParse(args[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v > 0 ? v : 0;

    static IEnumerable<long> Integers(List<string> args, int index) =>
        index < args.Count
            ? args[index].Trim('{', '}').Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v > 0 ? v : 0)
            : [];
}
