/*
 * Checks one rule for four services: the first instance survives scene loads, and a later scene
 * that brings its own copy leaves just one. Make builds a service inside a scene and Live asks the
 * engine for the current one, both keyed by the names from Services. The two switches must agree
 * on those names, and any name they don't list falls to AppServices.
 */
using Gunfray.Engine;
using Gunfray.Core;
using Gunfray.Shell;
using Gunfray.Services;

namespace Gunfray.Tests.Headless;

public class ServiceSingletonTests
{
    public static TheoryData<string> Services() => new() { "Audio", "PopUps", "Ads", "AppServices" };

    static object? Make(string service, Scene s)
    {
        switch (service)
        {
            case "Audio": return s.CreateObject("AudioManager").AddComponent<AudioManager>();
            case "PopUps": return PopUpManagerBuilder.Build(s);
            case "Ads": return s.CreateObject("AdsManager").AddComponent<AdsManager>();
            default:
                // The component is added before its dependencies are set. The directories come
                // from the scene's own engine, so they match the fixture in use.
                var m = s.CreateObject("AppServices").AddComponent<AppServicesManager>();
                m.dependencies = new AppServicesDependencies { DataDirectory = s.Engine.Options.DataDirectory, ResourceDirectory = s.Engine.Resources.Directory, FontFiles = [] };
                return m;
        }
    }

    static object? Live(string service, GameEngine engine) => service switch
    {
        "Audio" => AudioManager.Of(engine),
        "PopUps" => PopUpManager.Of(engine),
        "Ads" => AdsManager.Of(engine),
        _ => AppServicesManager.Of(engine),
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void The_first_one_is_kept_across_loads_and_a_scene_with_another_copy_adds_nothing(string service)
    {
        using var f = new GameStateFixture();
        f.H.Load(s => Make(service, s), "First");
        var first = Live(service, f.Engine);
        // Without this check, two null lookups would pass the Assert.Same below.
        Assert.NotNull(first);
        f.H.Load(s => Make(service, s), "Second");
        f.H.Step(2);
        Assert.Same(first, Live(service, f.Engine));
        var component = (Component)first!;
        Assert.Same(f.Engine.PersistentScene, component.SceneObject.Scene);
        // Compares exact runtime types across the engine, so a leftover duplicate fails here even
        // when the lookup still returns the first one.
        Assert.Single(f.Engine.FindObjectsOfType<Component>(), c => c.GetType() == first!.GetType());
        f.Engine.Destroy(component.SceneObject);
        // The lookup is checked one step after Destroy, and must then give null, not the destroyed
        // instance.
        f.H.Step();
        Assert.Null(Live(service, f.Engine));
    }
}
