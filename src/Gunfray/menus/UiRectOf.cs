using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>The node of a component's object, for the layouts that resize what the code holds.</summary>
public static class UiRectOf
{
    public static UiRect Rect(this Component c) =>
        c.SceneObject.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{c} has no interface node.");
}
