using System.Globalization;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>
/// A development panel that tunes one navigation agent while the game runs: four sliders and a switch
/// set its speed, angular speed, acceleration, stopping distance and auto-braking at once, show them,
/// and keep them in the stored preferences for the next run. Nothing else reads those preferences.
/// </summary>
public sealed class AgentConfig : Component
{
    public const string SpeedKey = "speed", AngularKey = "angular", AccelerationKey = "acceleration", StoppingKey = "stopping", AutoBrakingKey = "autoBraking";

    public NavAgent nav = null!;
    public UiSlider speed = null!, angularSpeed = null!, aceleration = null!, stoppingDistance = null!;
    public UiText speedText = null!, angularText = null!, acelerationText = null!, stoppingText = null!;
    public UiToggle autoBraking = null!;

    protected internal override void Start()
    {
        Load();
        WriteAll();
        speed.onValueChanged.AddListener(v => Changed(() => nav.Speed = v));
        angularSpeed.onValueChanged.AddListener(v => Changed(() => nav.AngularSpeed = v));
        aceleration.onValueChanged.AddListener(v => Changed(() => nav.Acceleration = v));
        stoppingDistance.onValueChanged.AddListener(v => Changed(() => nav.StoppingDistance = v));
        autoBraking.onValueChanged.AddListener(v => Changed(() => nav.AutoBraking = v));
    }

    /// <summary>A stored speed of exactly −1, or none, means nothing was stored: the agent's own values show and stay.</summary>
    void Load()
    {
        var prefs = Engine.Preferences;
        if (prefs.GetFloat(SpeedKey, -1f) == -1f)
        {
            speed.SetValueWithoutNotify(nav.Speed);
            angularSpeed.SetValueWithoutNotify(nav.AngularSpeed);
            aceleration.SetValueWithoutNotify(nav.Acceleration);
            stoppingDistance.SetValueWithoutNotify(nav.StoppingDistance);
            autoBraking.SetIsOnWithoutNotify(nav.AutoBraking);
            return;
        }
        nav.Speed = prefs.GetFloat(SpeedKey);
        nav.AngularSpeed = prefs.GetFloat(AngularKey);
        nav.Acceleration = prefs.GetFloat(AccelerationKey);
        nav.StoppingDistance = prefs.GetFloat(StoppingKey);
        nav.AutoBraking = prefs.GetInt(AutoBrakingKey) == 1;
        speed.SetValueWithoutNotify(nav.Speed);
        angularSpeed.SetValueWithoutNotify(nav.AngularSpeed);
        aceleration.SetValueWithoutNotify(nav.Acceleration);
        stoppingDistance.SetValueWithoutNotify(nav.StoppingDistance);
        autoBraking.SetIsOnWithoutNotify(nav.AutoBraking);
    }

    void Changed(Action apply)
    {
        apply();
        WriteAll();
        var prefs = Engine.Preferences;
        prefs.SetFloat(SpeedKey, speed.Value);
        prefs.SetFloat(AngularKey, angularSpeed.Value);
        prefs.SetFloat(AccelerationKey, aceleration.Value);
        prefs.SetFloat(StoppingKey, stoppingDistance.Value);
        prefs.SetInt(AutoBrakingKey, autoBraking.IsOn ? 1 : 0);
        prefs.Save();
    }

    void WriteAll()
    {
        speedText.Text = "Speed: " + Num(speed.Value);
        angularText.Text = "Angular Speed: " + Num(angularSpeed.Value);
        acelerationText.Text = "Acceleration: " + Num(aceleration.Value);
        stoppingText.Text = "Stopping Distance: " + Num(stoppingDistance.Value);
    }

    // The same digits on every machine: a decimal comma would read as a list separator.
    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
