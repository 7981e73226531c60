namespace Gunfray;

/// <summary>What a key does in a match: every control scheme moves with the first four; the aiming keys and fire are the aim stick's and the trigger's.</summary>
public enum KeyAction
{
    MoveUp = 0,
    MoveDown = 1,
    MoveLeft = 2,
    MoveRight = 3,
    Pause = 4,
    AimUp = 5,
    AimDown = 6,
    AimLeft = 7,
    AimRight = 8,
    Fire = 9,
}
