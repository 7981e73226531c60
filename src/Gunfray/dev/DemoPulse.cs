using Gunfray.Engine;

namespace Gunfray.Dev;

/// <summary>Replays an effect (and its sound) every few seconds, for the demonstration scene.</summary>
public sealed class DemoPulse : Component
{
    float _wait;

    public float Every { get; set; } = 3f;

    public ParticleEffect? Effect { get; set; }

    public SoundSource? Sound { get; set; }

    /// <summary>Turns the object round its vertical axis, degrees per second (pickups spin).</summary>
    public float Spin { get; set; }

    protected internal override void Start() => _wait = Engine.CosmeticRandom.Range(0.2f, Every);

    protected internal override void Update()
    {
        if (Spin != 0f) Transform.Rotate(new System.Numerics.Vector3(0, Spin * Time.DeltaTime, 0));
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = Every;
        Effect?.Play();
        Sound?.Play();
    }
}
