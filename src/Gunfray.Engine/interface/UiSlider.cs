/*
 * Keeps one number inside a range and mirrors it as a fraction on an optional fill image. Pointer
 * presses and drags become a fraction of the node's rectangle, arrow keys become steps, and both
 * end in SetValue, as do assignments from code and changes of the range. SetValue alone limits,
 * rounds and stores the number, and raises the change event.
 */
using System.Numerics;

namespace Gunfray.Engine;

/// <summary>A value between Min and Max, set by pressing or dragging along the node (left to right, or bottom to top).</summary>
public sealed class UiSlider : UiSelectable, IDragHandler
{
    float _min, _max = 1f, _value;
    UiImage? _fill;

    public UiValueEvent<float> onValueChanged { get; } = new();

    public bool Vertical { get; set; }

    public bool WholeNumbers { get; set; }

    /// <summary>When set, its fill amount follows the slider.</summary>
    public UiImage? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            if (value != null) value.FillAmount = NormalizedValue;
        }
    }

    public float Min
    {
        get => _min;
        set { _min = value; SetValue(_value, true); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; SetValue(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>
    /// Goes through Value, so rounding applies: with Min 0, Max 4 and WholeNumbers, setting 0.6
    /// gives 2.4, stores 2 and reads back 0.5.
    /// </summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        FollowPointer(e.Position);
    }

    /// <summary>
    /// When the slider received the press too, UiSystem skips DragThreshold, so the value follows
    /// the first movement.
    /// </summary>
    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    /// <summary>Arrows along the slider step it by a tenth of its range (one for whole numbers).</summary>
    protected internal override bool OnNavigateMove(NavigationDirection direction)
    {
        bool along = Vertical ? direction is NavigationDirection.Up or NavigationDirection.Down
            : direction is NavigationDirection.Left or NavigationDirection.Right;
        if (!along || !IsInteractableInHierarchy) return false;
        float step = WholeNumbers ? 1f : (_max - _min) / 10f;
        bool up = direction is NavigationDirection.Up or NavigationDirection.Right;
        Value = Math.Clamp(_value + (up ? step : -step), MathF.Min(_min, _max), MathF.Max(_min, _max));
        // True even at the end of the range, so the focus stays put.
        return true;
    }

    void FollowPointer(Vector2 screen)
    {
        var rect = Rect;
        if (rect == null || !IsInteractableInHierarchy || !rect.ScreenPointToLocal(screen, out var local)) return;
        var r = rect.LocalRect;
        // Both are relative to the pivot: XMin -100, width 200 and local.X 50 give 0.75.
        float t = Vertical
            ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        NormalizedValue = t;
    }

    void SetValue(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // Math.Clamp would let NaN through.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // Updated before the equality test, because a new range moves the fraction of an unchanged
        // value: 5 of 0..10 fills 0.5, of 0..20 only 0.25.
        if (_fill != null) _fill.FillAmount = _max == _min ? 0f : (v - _min) / (_max - _min);
        if (v == _value) return;
        // Stored before notifying, so a handler reads the new value and can assign it back without
        // another event.
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }
}
