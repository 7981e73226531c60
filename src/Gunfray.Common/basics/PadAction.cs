namespace Gunfray;

/// <summary>What a gamepad button does in a match; the sticks move and aim.</summary>
public enum PadAction
{
    Fire = 0,
    Pause = 1,
}
