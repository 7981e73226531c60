namespace Gunfray.Engine;

/// <summary>
/// Animation flags: named triggers, booleans and numbers that the game sets. The desktop poses models
/// from them (a trigger animates for a short while after <see cref="TriggerAge"/> 0).
/// </summary>
public sealed class Animator : Component
{
    protected internal override bool PausesWithGame => true;

    // Room for a model's few names from the start, so a first death or hit in mid-match grows nothing.
    const int Names = 8;
    readonly Dictionary<string, bool> _bools = new(Names);
    readonly Dictionary<string, float> _floats = new(Names);
    readonly Dictionary<string, double> _triggerTimes = new(Names);
    readonly Dictionary<string, int> _triggerCounts = new(Names);

    public string? LastTrigger { get; private set; }

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        _triggerTimes[name] = SceneObject == null ? 0 : Time.Time;
        _triggerCounts[name] = TriggerCount(name) + 1;
    }

    public void ResetTrigger(string name) => _triggerTimes.Remove(name);

    public int TriggerCount(string name) => _triggerCounts.TryGetValue(name, out var n) ? n : 0;

    /// <summary>Game seconds since the trigger last fired; infinity if it never did.</summary>
    public float TriggerAge(string name) =>
        _triggerTimes.TryGetValue(name, out var t) ? (float)(Time.Time - t) : float.PositiveInfinity;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => _floats[name] = value;

    public int GetInteger(string name) => (int)GetFloat(name);
}
