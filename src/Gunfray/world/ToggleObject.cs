using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>A button action: shows a hidden object or hides a shown one.</summary>
public sealed class ToggleObject : Component
{
    public SceneObject? toToggle;

    public void Toggle() => toToggle?.SetActive(!toToggle.ActiveSelf);
}
