namespace Gunfray.Engine;

/// <summary>
/// A one-line text entry. A press on it takes the keyboard focus; typed characters go in at the caret,
/// Backspace and Delete remove, Left/Right/Home/End move the caret. Enter, Escape, or a press elsewhere
/// end the edit (<see cref="onEndEdit"/>). <see cref="CharacterLimit"/> 0 means no limit.
/// </summary>
public sealed class UiTextEntry : UiSelectable
{
    string _text = "";
    int _caret;
    int _limit;

    public UiValueEvent<string> onValueChanged { get; } = new();

    public UiValueEvent<string> onEndEdit { get; } = new();

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The label the desktop draws the text into, when the entry has one.</summary>
    public UiText? TextLabel { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) SetText(_text, notify: true);
        }
    }

    /// <summary>Caret index, 0 (before the first character) to the text's length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractableInHierarchy) return;
        Engine.Ui.Focus(this);
    }

    /// <summary>Enter on the focused entry starts typing in it.</summary>
    protected internal override void OnSubmit() => ActivateInputField();

    /// <summary>Gives up the focus; ends the edit if it had it.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) Engine.Ui.Focus(null);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractableInHierarchy && !IsFocused) Engine.Ui.Focus(this);
    }

    internal void GainFocus()
    {
        IsFocused = true;
        _caret = _text.Length;
    }

    internal void LoseFocus(bool notify)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (notify) onEndEdit.Invoke(_text);
    }

    /// <summary>Applies this frame's keys and typed text; true when the edit ended.</summary>
    internal bool HandleKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) return true;
        string text = _text;
        int caret = Math.Clamp(_caret, 0, text.Length);
        if (input.GetKeyRepeat(Key.Backspace) && caret > 0)
        {
            int n = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
        }
        if (input.GetKeyRepeat(Key.Delete) && caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
            text = text.Remove(caret, n);
        }
        if (input.GetKeyRepeat(Key.Left) && caret > 0) caret--;
        if (input.GetKeyRepeat(Key.Right) && caret < text.Length) caret++;
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            if (_limit > 0) typed = Clip(typed, _limit - text.Length);
            text = text.Insert(caret, typed);
            caret += typed.Length;
        }
        _caret = caret;
        if (text != _text) SetText(text, notify: true);
        return false;
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = Clip(value, _limit);
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        if (notify) onValueChanged.Invoke(_text);
    }

    // Cuts to a number of chars without splitting a surrogate pair.
    static string Clip(string s, int max)
    {
        if (max <= 0) return "";
        if (s.Length <= max) return s;
        if (char.IsHighSurrogate(s[max - 1])) max--;
        return s[..max];
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Engine.Ui.Focus(null);
    }
}
