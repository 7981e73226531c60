namespace Gunfray.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width, and finds the font size that fits a rectangle.</summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.2f;

    readonly FontSet _fonts;
    readonly List<string> _lines = new();

    public TextLayout(FontSet fonts) => _fonts = fonts;

    /// <summary>Lines of the text: explicit breaks kept, words wrapped at the width (a long word stays whole).</summary>
    public List<string> Lines(string text, float size, bool bold, float maxWidth)
    {
        _lines.Clear();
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
    public float FitSize(string text, bool bold, Gunfray.Engine.RectF rect, float min, float max, bool wrap)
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
