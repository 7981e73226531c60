namespace Gunfray.Engine;

/// <summary>
/// Named timed clips on an object ("Anim_PopUpsClose"): each clip applies its progress from 0 to 1 over
/// its duration, in game or real time.
/// </summary>
public sealed class ClipAnimation : Component
{
    readonly Dictionary<string, Clip> _clips = new();
    Clip? _current;
    float _elapsed;

    sealed record Clip(string Name, float Duration, Action<float> Apply, bool Unscaled);

    public string? CurrentClip => IsPlaying ? _current!.Name : null;

    public bool IsPlaying { get; private set; }

    /// <summary>Progress of the current clip, 0 to 1.</summary>
    public float NormalizedTime => _current == null ? 0f : MathUtil.Clamp01(_elapsed / MathF.Max(_current.Duration, 1e-6f));

    public event Action<string>? Finished;

    /// <summary>Adds or replaces a clip; apply receives the progress from 0 to 1.</summary>
    public void AddClip(string name, float duration, Action<float> apply, bool unscaledTime = false) =>
        _clips[name] = new Clip(name, duration, apply, unscaledTime);

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public bool IsPlayingClip(string name) => IsPlaying && _current?.Name == name;

    /// <summary>Starts a clip from the beginning; an unknown clip logs an error line.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Log.Error($"Animation clip '{name}' is not on {SceneObject.Name}.");
            return false;
        }
        _current = clip;
        _elapsed = 0f;
        IsPlaying = true;
        clip.Apply(0f);
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || _current == null) return;
        _elapsed += _current.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = NormalizedTime;
        _current.Apply(t);
        if (t < 1f) return;
        IsPlaying = false;
        Finished?.Invoke(_current.Name);
    }
}
