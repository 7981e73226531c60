namespace Gunfray.Engine;

/// <summary>
/// A particle effect by id ("muzzle", "explosion", "sparks", "sparkle", "coins", "smoke"). The engine
/// keeps its playing state and age; the desktop draws its billboards from the id, age and seed.
/// </summary>
public sealed class ParticleEffect : Component
{
    protected internal override bool PausesWithGame => true;

    public string EffectId { get; set; } = "sparks";

    /// <summary>Seconds one play lasts (game time).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Overall size of the effect in world units.</summary>
    public float Size { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the current play started.</summary>
    public float Age { get; private set; }

    /// <summary>Changes at every play, so two plays do not look identical.</summary>
    public int Seed { get; private set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        Age = 0f;
        Seed = (int)Engine.CosmeticRandom.NextUInt();
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnReuse()
    {
        IsPlaying = false;
        Age = 0f;
        Seed = 0;
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Age += Time.DeltaTime;
        if (Age >= Duration)
        {
            if (Loop) Age %= MathF.Max(Duration, 1e-3f);
            else IsPlaying = false;
        }
    }
}
