namespace Gunfray.Engine;

/// <summary>
/// A row that steps a value through a short list from the keyboard or a gamepad, as a slider does: focused,
/// Left and Right step it (and keep the focus), Up and Down move on. Its arrows for the pointer are plain
/// buttons kept out of the focus order, so one stop of the focus serves the whole row.
/// </summary>
public sealed class UiStepper : UiSelectable
{
    /// <summary>Called with true for a step to the right (the next value), false for the left.</summary>
    public Action<bool>? onStep;

    protected internal override bool OnNavigateMove(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right) || !IsInteractableInHierarchy) return false;
        onStep?.Invoke(direction == NavigationDirection.Right);
        return true;
    }
}
