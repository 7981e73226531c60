using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>The one lit shader: a sun with a soft wrap, sky-tinted ambient, fog by distance, flat colours.</summary>
public sealed class LitShader : IDisposable
{
    // Flat-shaded meshes carry one normal per face, so lighting per vertex looks the same as per pixel
    // and leaves the software rasteriser only the texture and the fog to do for each pixel.
    const string Vertex = """
        #version 330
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
        uniform float plainTops;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragTop;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float wrap = clamp((dot(n, -sunDir) + 0.15) / 1.15, 0.0, 1.0);
            float sky = 0.75 + 0.25 * n.y;
            fragLight = mix(ambient * sky * 0.85 + sunColor * wrap * 0.8, vec3(1.0), unlit);
            // Facade textures stop at the roof: a block's top is plain.
            fragTop = plainTops * step(0.9, n.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragTop;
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
            vec4 tex = mix(texture(texture0, fragTexCoord), vec4(0.86, 0.86, 0.86, 1.0), fragTop);
            float k = fragColor.a;
            vec3 base = fragColor.rgb * mix(vec3(1.0), colDiffuse.rgb, k) * mix(vec3(1.0), tex.rgb, k);
            float d = length(fragPosition - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base * fragLight, fogColor, f * f * (3.0 - 2.0 * f) * 0.9), colDiffuse.a * tex.a);
        }
        """;

    readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _viewPos, _unlit, _plainTops;
    bool _plainTopsOn;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _plainTops = Raylib.GetShaderLocation(Shader, "plainTops");
        Raylib.SetShaderValue(Shader, _plainTops, 0f, ShaderUniformDataType.Float);
        SetUnlit(false);
    }

    public Shader Shader { get; }

    /// <summary>Sets the light of the frame; directions and positions already in Raylib's space.</summary>
    public void SetLight(Vector3 sunDirection, Rgba sun, Rgba ambient, Rgba fog, float fogStart, float fogEnd, Vector3 viewPosition)
    {
        Set(_sunDir, Vector3.Normalize(sunDirection));
        Set(_sunColor, new Vector3(sun.R, sun.G, sun.B));
        Set(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        Set(_fogColor, new Vector3(fog.R, fog.G, fog.B));
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Set(_viewPos, viewPosition);
    }

    /// <summary>Textured blocks (buildings) draw their tops plain; set before each such draw.</summary>
    public void SetPlainTops(bool on)
    {
        if (on == _plainTopsOn) return;
        _plainTopsOn = on;
        Raylib.SetShaderValue(Shader, _plainTops, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
