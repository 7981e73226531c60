namespace Gunfray.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width, and finds the font size that fits a rectangle.</summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.2f;

    readonly FontSet _fonts;
    readonly List<string> _lines = new();

    /// <summary>A laid-out text: its font size, its lines and each line's width.</summary>
    public sealed class Laid
    {
        public float Size;
        public readonly List<string> Lines = new(2);
        public readonly List<float> Widths = new(2);
    }

    readonly record struct LayoutKey(string Text, bool Bold, float Width, float Height, float Size, float Min, float Max, bool Auto, bool Wrap);

    // Interface texts rarely change between frames: measuring them again every frame was most of the
    // interface's drawing time and garbage.
    readonly Dictionary<LayoutKey, Laid> _laid = new(MaxLaid);
    const int MaxLaid = 512;
    readonly Stack<Laid> _spare = new();

    public TextLayout(FontSet fonts)
    {
        _fonts = fonts;
        // Made before the first frame, so that the first texts a match changes every frame make no garbage either.
        for (int i = 0; i < MaxLaid; i++) _spare.Push(new Laid());
        // The dictionary makes its view of the values on first asking.
        _ = _laid.Values;
    }

    /// <summary>
    /// The text laid out in a rectangle: at the size given, or with auto size the largest between min and
    /// max that fits; wrapped at the width when asked. Kept until the same call comes again.
    /// </summary>
    public Laid Layout(string text, bool bold, Gunfray.Engine.RectF rect, float size, bool autoSize, float min, float max, bool wrap)
    {
        var key = new LayoutKey(text, bold, rect.Width, rect.Height, size, min, max, autoSize, wrap);
        if (_laid.TryGetValue(key, out var laid)) return laid;
        if (_laid.Count >= MaxLaid)
        {
            // A counter or a clock lays out a new text every frame: the old layouts are kept for the next ones.
            foreach (var old in _laid.Values)
            {
                old.Lines.Clear();
                old.Widths.Clear();
                _spare.Push(old);
            }
            _laid.Clear();
        }
        laid = _spare.Count > 0 ? _spare.Pop() : new Laid();
        laid.Size = autoSize ? FitSize(text, bold, rect, min, max, wrap) : size;
        if (laid.Size >= 1f)
            foreach (var line in Lines(text, laid.Size, bold, wrap ? rect.Width : float.MaxValue))
            {
                laid.Lines.Add(line);
                laid.Widths.Add(_fonts.Measure(line, laid.Size, bold).X);
            }
        _laid[key] = laid;
        return laid;
    }

    /// <summary>Lines of the text: explicit breaks kept, words wrapped at the width (a long word stays whole).</summary>
    List<string> Lines(string text, float size, bool bold, float maxWidth)
    {
        _lines.Clear();
        // A one-line text that fits, nearly every text, is its own line: nothing to split or join.
        if (!text.Contains('\n') && (maxWidth >= float.MaxValue / 2 || _fonts.Measure(text, size, bold).X <= maxWidth))
        {
            _lines.Add(text);
            return _lines;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth >= float.MaxValue / 2 || _fonts.Measure(paragraph, size, bold).X <= maxWidth)
            {
                _lines.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && _fonts.Measure(trial, size, bold).X > maxWidth)
                {
                    _lines.Add(line);
                    line = word;
                }
                else line = trial;
            }
            _lines.Add(line);
        }
        return _lines;
    }

    /// <summary>The largest size between min and max at which the text fits the rectangle.</summary>
    float FitSize(string text, bool bold, Gunfray.Engine.RectF rect, float min, float max, bool wrap)
    {
        float lo = MathF.Max(1f, min), hi = MathF.Max(lo, max);
        if (Fits(text, bold, rect, hi, wrap)) return hi;
        for (int i = 0; i < 8; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(text, bold, rect, mid, wrap)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    bool Fits(string text, bool bold, Gunfray.Engine.RectF rect, float size, bool wrap)
    {
        var lines = Lines(text, size, bold, wrap ? rect.Width : float.MaxValue);
        if (lines.Count * size * LineSpacing > rect.Height + 0.5f) return false;
        foreach (var l in lines)
            if (_fonts.Measure(l, size, bold).X > rect.Width + 0.5f) return false;
        return true;
    }
}
