using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Shell;

/// <summary>
/// The one scene switcher of the run: fades a full-screen loading overlay in, saves when asked, loads the
/// next scene in the background with a progress bar, and fades the overlay out once the new scene is up.
/// A request made while a change runs is dropped. It also owns the small waiting spinner that adverts and
/// slow screens show, and the switch of the touch-feedback marks.
/// </summary>
public sealed class SceneLoader : Component, IWaitingScreen
{
    public const string HomeScene = "HomeFM";

    /// <summary>Fades and the bar's last stretch take half a second each.</summary>
    public const float FadeSpeed = 2f;

    /// <summary>The live loader, or null when the run did not start in the start-up scene.</summary>
    /// <summary>The engine's live SceneLoader, or null.</summary>
    public static SceneLoader? Of(GameEngine engine) => EngineInstance.Of<SceneLoader>(engine);

    /// <summary>The engine's live SceneLoader; throws when it has not been created.</summary>
    public static SceneLoader Require(GameEngine engine) =>
        Of(engine) ?? throw new InvalidOperationException("The SceneLoader has not been created yet.");

    public SceneObject sceneLoading = null!;
    public UiImage loadingBar = null!;
    public UiGroup canvasGroup = null!;
    public SceneObject loadingScreen = null!;

    /// <summary>The touch-feedback marks (a component of the world layer, switched on and off here).</summary>
    public Component? touchParticles;

    string _sceneName = "";
    int _sceneIndex = -1;
    bool _changingScene;
    bool _allowSave;
    bool _allowShowScene;

    public bool ChangingScene => _changingScene;

    public bool AllowShowScene => _allowShowScene;

    /// <summary>The scene the running change goes to (empty when loading by index or idle).</summary>
    public string SceneName => _sceneName;

    /// <summary>Raised when a change has ended: the new scene is up and the overlay gone.</summary>
    public event Action<Scene>? onSceneShown;

    protected internal override void Awake()
    {
        if (!EngineInstance.Claim(this)) return;
        _allowShowScene = true;
        _changingScene = false;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        Engine.Services.Set<IWaitingScreen>(this);
    }

    protected internal override void OnDestroy()
    {
        if (!EngineInstance.Release(this)) return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (Engine.Services.Get<IWaitingScreen>() == this) Engine.Services.Remove<IWaitingScreen>();
    }

    public void LoadScene(string name, bool allowSave)
    {
        if (_changingScene) return;
        if (Engine.Scenes.IndexOf(name) < 0)
        {
            Engine.Log.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return;
        }
        _sceneName = name;
        _sceneIndex = -1;
        Begin(allowSave);
    }

    public void LoadScene(int sceneIndex, bool allowSave)
    {
        if (_changingScene) return;
        if (Engine.Scenes.NameOf(sceneIndex) == null)
        {
            Engine.Log.Error($"Scene {sceneIndex} is not registered; nothing was loaded.");
            return;
        }
        _sceneIndex = sceneIndex;
        _sceneName = "";
        Begin(allowSave);
    }

    /// <summary>The match scene of the chosen map, saving first.</summary>
    public void LoadMap()
    {
        var map = GameManager.Of(Engine)?.GetMap();
        if (map is not { } m || !Enum.IsDefined(m)) return;
        if (SceneOfMap(m) is { } scene) LoadScene(scene, true);
        else Engine.Log.Error($"Map {m} has no scene.");
    }

    /// <summary>The registered scene named after a map value (MAP_DAY is "MapDay"), or null.</summary>
    public string? SceneOfMap(MAPS map) =>
        Engine.Scenes.Names.FirstOrDefault(n => MapNames.SameMap(n, map.ToString()));

    void Begin(bool allowSave)
    {
        _allowSave = allowSave;
        _changingScene = true;
        StartRoutine(LoadSequence());
    }

    IEnumerator LoadSequence()
    {
        sceneLoading.SetActive(true);
        loadingScreen.SetActive(false);
        yield return null;
        if (_allowSave) GameManager.Of(Engine)?.SaveLoadedGame();
        loadingBar.FillAmount = 0f;
        canvasGroup.Alpha = 0f;
        float f = 0f;
        while (f < 1f)
        {
            canvasGroup.Alpha = f;
            f += FadeSpeed * Delta;
            yield return null;
        }
        canvasGroup.Alpha = 1f;
        var op = _sceneIndex != -1 ? Engine.Scenes.LoadSceneAsync(_sceneIndex) : Engine.Scenes.LoadSceneAsync(_sceneName);
        if (op == null)
        {
            EndChange();
            yield break;
        }
        op.AllowSceneActivation = false;
        loadingBar.FillAmount = op.Progress;
        yield return null;
        while (op.Progress < 0.9f)
        {
            loadingBar.FillAmount = op.Progress;
            yield return null;
        }
        op.AllowSceneActivation = true;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!_changingScene || scene == Engine.PersistentScene) return;
        StartRoutine(ArrivalSequence(scene));
    }

    IEnumerator ArrivalSequence(Scene scene)
    {
        sceneLoading.SetActive(true);
        canvasGroup.Alpha = 1f;
        float g = loadingBar.FillAmount;
        // However quickly the scene came, the bar is seen running to its end.
        while (g < 1f)
        {
            loadingBar.FillAmount = g;
            g += FadeSpeed * Delta;
            yield return null;
        }
        loadingBar.FillAmount = 1f;
        yield return null;
        yield return Wait.Until(() => _allowShowScene);
        float f = 0f;
        while (f < 1f)
        {
            canvasGroup.Alpha = 1f - f;
            f += FadeSpeed * Delta;
            yield return null;
        }
        EndChange();
        Engine.Log.Info($"Scene '{scene.Name}' shown.");
        onSceneShown?.Invoke(scene);
    }

    void EndChange()
    {
        canvasGroup.Alpha = 0f;
        _changingScene = false;
        sceneLoading.SetActive(false);
        _sceneName = "";
        _sceneIndex = -1;
    }

    // Interface time: a match that ends in slow motion, or a paused game, must not hold the overlay.
    float Delta => Time.UnscaledDeltaTime;

    public void ShowLoadingScreen()
    {
        if (_allowShowScene) loadingScreen.SetActive(true);
    }

    public void HideLoadingScreen()
    {
        if (_allowShowScene) loadingScreen.SetActive(false);
    }

    public void SetAllowShowScene(bool v) => _allowShowScene = v;

    public void ActivateTouchFeedback(bool b)
    {
        if (touchParticles != null && !touchParticles.IsDestroyed) touchParticles.Enabled = b;
    }
}
