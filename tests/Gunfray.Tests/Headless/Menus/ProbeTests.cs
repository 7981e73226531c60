/*
 * Opens the customization panel in a HomeWorld and checks that its group's Alpha and
 * UiGroup.AlphaOf both read exactly 1.
 */
namespace Gunfray.Tests.Headless.Menus;

public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        using var w = new HomeWorld();
        var cm = w.OpenCustomization();
        var g = cm.SceneObject.GetComponent<Gunfray.Engine.UiGroup>()!;
        Assert.Equal(1f, g.Alpha);
        Assert.Equal(1f, Gunfray.Engine.UiGroup.AlphaOf(cm.SceneObject));
    }
}
