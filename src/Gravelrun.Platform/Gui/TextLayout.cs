/*
 * Splits a string into line ranges, then measures or draws those ranges. Break must run first, and
 * Measure and Draw need the same text and font size, since only start and length pairs are kept.
 * The arrays are reused by later calls and grow by doubling when full.
 */
using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>Breaks text into lines (at '\n' and, when wrapping, at spaces) and draws it aligned in a box, without allocating.</summary>
internal sealed class TextLayout
{
    int[] _start = new int[16], _length = new int[16];
    int _count;

    public int LineCount => _count;

    /// <summary>
    /// Returns the line count, at least 1: empty text or a trailing '\n' yields an empty line.
    /// Infinite maxWidth turns wrapping off.
    /// </summary>
    public int Break(IGuiPainter p, string text, float fontSize, float maxWidth)
    {
        _count = 0;
        int start = 0, n = text.Length;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? n : nl;
            int s = start;
            while (true)
            {
                int len = end - s;
                if (len <= 0 || p.MeasureText(text, s, len, fontSize) <= maxWidth) { Add(s, len); break; }
                // Searches backwards for the last space whose preceding text fits. With room for
                // five equal-width characters, "aa bb cc" cuts at 5, giving "aa bb", then "cc"
                // from 6.
                int cut = -1;
                for (int i = end - 1; i > s; i--)
                    if (text[i] == ' ' && p.MeasureText(text, s, i - s, fontSize) <= maxWidth) { cut = i; break; }
                // No space fits, so the rest of the paragraph stays on one overlong line.
                if (cut < 0) { Add(s, len); break; }
                Add(s, cut - s);
                s = cut + 1;
            }
            if (nl < 0) break;
            start = nl + 1;
        }
        return _count;
    }

    void Add(int start, int length)
    {
        if (_count == _start.Length)
        {
            Array.Resize(ref _start, _count * 2);
            Array.Resize(ref _length, _count * 2);
        }
        _start[_count] = start;
        _length[_count] = length;
        _count++;
    }

    /// <summary>Size of the broken text (after <see cref="Break"/>).</summary>
    public Vector2 Measure(IGuiPainter p, string text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < _count; i++) w = MathF.Max(w, p.MeasureText(text, _start[i], _length[i], fontSize));
        return new Vector2(w, _count * p.LineHeight(fontSize));
    }

    /// <summary>Draws the broken text aligned in <paramref name="area"/>; positions are rounded to whole pixels when <paramref name="snap"/>.</summary>
    public void Draw(IGuiPainter p, string text, Rect area, float fontSize, TextAlignment align, Color color, bool snap = true)
    {
        float lh = p.LineHeight(fontSize);
        float total = lh * _count;
        // Alignment values run row by row, three columns each: 5 gives column 2 (right), row 1
        // (middle).
        int col = (int)align % 3, row = (int)align / 3;
        float y = row == 0 ? area.Y : row == 1 ? area.Y + (area.Height - total) / 2 : area.YMax - total;
        for (int i = 0; i < _count; i++)
        {
            float w = p.MeasureText(text, _start[i], _length[i], fontSize);
            float x = col == 0 ? area.X : col == 1 ? area.X + (area.Width - w) / 2 : area.XMax - w;
            var at = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
            if (_length[i] > 0) p.DrawText(text, _start[i], _length[i], at, fontSize, color);
            y += lh;
        }
    }
}
