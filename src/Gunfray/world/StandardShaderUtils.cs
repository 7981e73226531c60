using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Switches a mesh between its solid and its see-through drawing.</summary>
public static class StandardShaderUtils
{
    public static void ChangeRenderMode(MeshView view, BlendMode mode)
    {
        // The desktop draws faded meshes alpha-blended without depth writes and opaque ones as usual;
        // cutout counts as solid here.
        view.Faded = mode is BlendMode.Fade or BlendMode.Transparent;
        if (!view.Faded) view.Alpha = 1f;
    }
}
