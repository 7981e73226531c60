using Gunfray.Engine;
using Gunfray.Services;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;

namespace Gunfray.Scenes;

/// <summary>
/// The objects that live for the whole run: game state, backend, audio, pop-ups, adverts, app services
/// and the scene loader with its spinner and touch marks. Each is made only when the run has none yet,
/// so visiting the start-up scene again (or opening the home scene first) adds nothing twice.
/// </summary>
public static class PersistentObjects
{
    public static void Ensure(Scene scene)
    {
        var engine = scene.Engine;
        if (GameManager.Of(engine) == null) scene.CreateObject("GameManager").AddComponent<GameManager>();
        if (BackendController.Of(engine) == null) scene.CreateObject("BackendController").AddComponent<BackendController>();
        if (AudioManager.Of(engine) == null) scene.CreateObject("AudioManager").AddComponent<AudioManager>();
        if (PopUpManager.Of(engine) == null) PopUpManagerBuilder.Build(scene);
        if (AdsManager.Of(engine) == null) scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        if (AppServicesManager.Of(engine) == null) scene.CreateObject("AppServicesManager").AddComponent<AppServicesManager>();
        if (SceneLoader.Of(engine) == null)
        {
            var loader = SceneLoaderBuilder.Build(scene);
            var touches = TouchParticlesBuilder.Build(scene);
            // Under the loader, so it lives as long as the loader does.
            touches.Transform.SetParent(loader.Transform, false);
            loader.touchParticles = touches;
        }
    }
}
