namespace Gunfray.Engine;

/// <summary>A sound source: a clip id played through the engine's audio output.</summary>
public sealed class SoundSource : Component
{
    string? _clip;
    float _volume = 1f;
    bool _mute;
    float _pitch = 1f;
    bool _playing;
    double _startedAt;

    public string? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public float Volume
    {
        get => _volume;
        set { _volume = MathUtil.Clamp01(value); Refresh(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; Refresh(); }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>True from Play until Stop, or until a one-shot clip has run its length (real time).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip == null) return false;
            if (Loop) return true;
            return Time.RealTimeSinceStartup - _startedAt < Engine.Audio.ClipLength(_clip) / MathF.Max(_pitch, 0.01f);
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        if (_clip == null) return;
        _playing = true;
        _startedAt = Time.RealTimeSinceStartup;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Engine.Audio.Stop(this);
    }

    protected internal override void OnDisable() => Stop();

    void Refresh()
    {
        if (_playing && SceneObject != null) Engine.Audio.Refresh(this);
    }
}
