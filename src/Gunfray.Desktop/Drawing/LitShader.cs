using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The one lit shader: a sun with a soft wrap, sky-tinted ambient, fog by distance, flat colours. It comes
/// as four programs, with and without the fog and the plain block tops: on a software rasteriser each
/// value a program interpolates costs set-up time on every triangle and work on every pixel, so a frame
/// with no fog in sight, and a mesh with no textured block, leave theirs out.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Flat-shaded meshes carry one normal per face, so lighting per vertex looks the same as per pixel
    // and leaves the software rasteriser only the texture and the fog to do for each pixel. The light is
    // folded into the vertex colour: one value fewer to interpolate.
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        #ifdef FOG
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        // A triangle's three corners share one normal and one colour, so the lit colour is the same at all
        // three: not interpolated, it costs the rasteriser no set-up and no work a pixel.
        flat out vec4 fragColor;
        #ifdef TOPS
        flat out float fragTop;
        #endif
        void main()
        {
            #ifdef FOG
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            #endif
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float wrap = clamp((dot(n, -sunDir) + 0.15) / 1.15, 0.0, 1.0);
            float sky = 0.75 + 0.25 * n.y;
            vec3 light = mix(ambient * sky * 0.85 + sunColor * wrap * 0.8, vec3(1.0), unlit);
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            #ifdef TOPS
            // Facade textures stop at the roof: a block's top is plain.
            fragTop = step(0.9, n.y);
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #ifdef FOG
        in vec3 fragPosition;
        #endif
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        #ifdef TOPS
        flat in float fragTop;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            // Vertex alpha says how much the mesh colour and texture dress this vertex: 1 for a
            // part's main surfaces, 0 for trims that keep their own colour.
            #ifdef TOPS
            vec4 tex = mix(texture(texture0, fragTexCoord), vec4(0.86, 0.86, 0.86, 1.0), fragTop);
            #else
            vec4 tex = texture(texture0, fragTexCoord);
            #endif
            float k = fragColor.a;
            vec3 base = fragColor.rgb * mix(vec3(1.0), colDiffuse.rgb, k) * mix(vec3(1.0), tex.rgb, k);
            #ifdef FOG
            float d = length(fragPosition - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base, fogColor, f * f * (3.0 - 2.0 * f) * 0.9), colDiffuse.a * tex.a);
            #else
            finalColor = vec4(base, colDiffuse.a * tex.a);
            #endif
        }
        """;

    sealed class Program
    {
        public readonly Shader Shader;
        public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, ViewPos, Unlit;

        public Program(bool fog, bool tops)
        {
            var defines = "#version 330\n" + (fog ? "#define FOG\n" : "") + (tops ? "#define TOPS\n" : "");
            Shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        }
    }

    // Indexed by fog * 2 + tops.
    readonly Program[] _programs = [new(false, false), new(false, true), new(true, false), new(true, true)];

    public LitShader() => SetUnlit(false);

    /// <summary>False when no pixel in sight lies far enough for the fog to show: the frame's programs leave it out.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The program for a mesh: with plain tops for textured blocks (buildings), whose facades stop at the roof.</summary>
    public Shader For(bool plainTops) => _programs[(Fog ? 2 : 0) + (plainTops ? 1 : 0)].Shader;

    /// <summary>Sets the light of the frame; directions and positions already in Raylib's space.</summary>
    public void SetLight(Vector3 sunDirection, Rgba sun, Rgba ambient, Rgba fog, float fogStart, float fogEnd, Vector3 viewPosition)
    {
        foreach (var p in _programs)
        {
            Set(p.Shader, p.SunDir, Vector3.Normalize(sunDirection));
            Set(p.Shader, p.SunColor, new Vector3(sun.R, sun.G, sun.B));
            Set(p.Shader, p.Ambient, new Vector3(ambient.R, ambient.G, ambient.B));
            Set(p.Shader, p.FogColor, new Vector3(fog.R, fog.G, fog.B));
            Raylib.SetShaderValue(p.Shader, p.FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
            Set(p.Shader, p.ViewPos, viewPosition);
        }
    }

    public void SetUnlit(bool unlit)
    {
        foreach (var p in _programs) Raylib.SetShaderValue(p.Shader, p.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    static void Set(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
    }
}
