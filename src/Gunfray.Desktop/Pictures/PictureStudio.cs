using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// A scratch engine, apart from the running game, where scenes and dressed character models are built
/// only to be drawn into pictures (map thumbnails, skin pictures). Nothing built here is ever stepped.
/// </summary>
public sealed class PictureStudio : IDisposable
{
    readonly GameEngine _live;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "gunfray-studio-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>The scratch engine's data folder, removed with the studio.</summary>
    public string Folder => _folder;
    GameEngine? _engine;
    SkinDictionary? _skins;

    public PictureStudio(GameEngine live) => _live = live;

    /// <summary>The map scene of each map value, as the scene loader names them.</summary>
    public static string? SceneOfMap(string mapName) => MapScenes.SceneOf(mapName);

    GameEngine Engine()
    {
        if (_engine != null) return _engine;
        _engine = GameStart.Engine(new StartOptions
        {
            DataDirectory = _folder,
            ResourceDirectory = _live.Options.ResourceDirectory,
            LogToConsole = false,
            Seed = 7,
        });
        _engine.Scenes.Register("Studio", _ => { });
        foreach (var map in MapScenes.Names)
            _engine.Scenes.Register(SceneryPrefix + map, scene => MapSceneBuilder.BuildScenery(scene, map));
        return _engine;
    }

    const string SceneryPrefix = "Scenery/";

    /// <summary>
    /// The scene's roots. A map is drawn from its scenery alone (ground, buildings, props, light, camera),
    /// never from a populated match; another scene is the live one when it is showing, else a copy built here.
    /// </summary>
    public IEnumerable<SceneObject>? SceneRoots(string sceneName)
    {
        bool map = MapScenes.MapOf(sceneName) != null;
        if (!map && _live.ActiveScene?.Name == sceneName) return _live.ActiveScene.Roots.ToList();
        var engine = Engine();
        var name = map ? SceneryPrefix + sceneName : sceneName;
        if (engine.Scenes.IndexOf(name) < 0) return null;
        return engine.Scenes.LoadSceneNow(name)?.Roots.ToList();
    }

    /// <summary>A character wearing skin s of model m, built from the skin catalogue.</summary>
    public IEnumerable<SceneObject>? SkinRoots(int model, int skin)
    {
        _skins ??= DataFile.Load<SkinDictionary>(_live.Options.ResourceDirectory, GameData.SkinDictionaryFile);
        if (model < 0 || model >= _skins.skins.Length || skin < 0 || skin >= _skins.skins[model].skin.Length) return null;
        var engine = Engine();
        var scene = engine.Scenes.LoadSceneNow("Studio")!;
        var obj = scene.CreateObject("Model");
        var skinner = CharacterModelBuilder.Build(obj, _skins);
        skinner.ApplySkin(model, _skins.skins[model].skin[skin], true);
        return [obj];
    }

    /// <summary>
    /// Unloads what was built for a picture, as soon as it is drawn: scene components subscribe to the
    /// game's class-wide notifications when they wake, and must not hear the running match.
    /// </summary>
    public void Release()
    {
        // Loading the empty stage destroys the previous scene's objects (and its dressed models).
        if (_engine?.ActiveScene != null) _engine.Scenes.LoadSceneNow("Studio");
    }

    public void Dispose()
    {
        _engine?.Dispose();
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
    }
}
