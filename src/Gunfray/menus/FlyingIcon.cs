using System.Collections;
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// An interface icon that flies in a straight line to a point of the screen in 1 / speed seconds, calls
/// back and removes itself. Only a picture: whatever it stands for was granted before it took off.
/// </summary>
public sealed class FlyingIcon : Component
{
    Vector2 _from, _to;
    float _speed = 1f;
    Action? _onArrive;

    /// <summary>Makes an icon from a template under a layer and sends it between two canvas points.</summary>
    public static FlyingIcon Launch(UiRect layer, Template template, Vector2 from, Vector2 to, float speed, Action? onArrive)
    {
        var obj = layer.SceneObject.Scene.Instantiate(template, parent: layer.Transform);
        var node = obj.GetComponent<UiRect>()!;
        node.SetAnchors(layer.Pivot);
        var icon = obj.AddComponent<FlyingIcon>();
        layer.ScreenPointToLocal(from, out icon._from);
        layer.ScreenPointToLocal(to, out icon._to);
        icon._speed = speed;
        icon._onArrive = onArrive;
        node.AnchoredPosition = icon._from;
        icon.StartRoutine(icon.Fly(node));
        return icon;
    }

    IEnumerator Fly(UiRect node)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            yield return null;
            progress = MathF.Min(1f, progress + Time.DeltaTime * _speed);
            node.AnchoredPosition = Vector2.Lerp(_from, _to, progress);
        }
        _onArrive?.Invoke();
        Engine.Destroy(SceneObject);
    }
}
