namespace Gunfray.Engine;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while the scene is prepared and stays there while
/// activation is held back; it reaches 1 and <see cref="IsDone"/> once the scene is active.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex, int preparationFrames)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        PreparationFrames = Math.Max(1, preparationFrames);
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    internal int PreparationFrames { get; }

    internal int FramesPrepared { get; set; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Hold this false to keep the loaded scene from activating.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, after the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
