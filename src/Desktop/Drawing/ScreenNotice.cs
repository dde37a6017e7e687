/*
 * Draws a message as a band across the full window width, over whatever is already there. Draw
 * compares the message and the width with those of the last layout and calls Layout when either
 * differs. Layout picks the font size and wraps the text into lines of code points; Draw then
 * takes the margin, the line positions and the band's height from that stored size and those
 * lines.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Drawing;

/// <summary>
/// A message drawn over the top (or the bottom) of the window in the built-in font, which needs no font
/// file: a missing Persian font, or content that failed to load. Laid out again only when the message or
/// the window width changes.
/// </summary>
public sealed unsafe class ScreenNotice
{
    private readonly List<int[]> _lines = [];
    private string? _laidOut;
    private int _laidOutWidth = -1;
    private float _size;

    public void Draw(string message, int screenWidth, int screenHeight, bool atBottom = false)
    {
        var font = Raylib.GetFontDefault();
        // Compared by reference, so equal text in a new string is wrapped again; pass the same
        // instance from frame to frame to keep the layout.
        if (!ReferenceEquals(message, _laidOut) || screenWidth != _laidOutWidth)
        {
            Layout(font, message, screenWidth, screenHeight);
        }
        var margin = _size;
        var lineHeight = _size * 1.4f;
        var height = (int)(margin * 2f + lineHeight * _lines.Count);
        var top = atBottom ? screenHeight - height : 0;
        Raylib.DrawRectangle(0, top, screenWidth, height, new RlColor(20, 16, 24, 235));
        var y = top + margin;
        foreach (var line in _lines)
        {
            // A blank line is an empty array: it pins to null with length 0, draws nothing and
            // still takes its line height.
            fixed (int* cps = line)
            {
                Raylib.DrawTextCodepoints(font, cps, line.Length, new Vector2(margin, y), _size, _size / 10f, new RlColor(255, 236, 200, 255));
            }
            y += lineHeight;
        }
    }

    private void Layout(Font font, string message, int screenWidth, int screenHeight)
    {
        _laidOut = message;
        _laidOutWidth = screenWidth;
        // Sizes go in steps of ten and not below 20: a height of 1080 gives 27, rounded to 30.
        _size = MathF.Max(20f, MathF.Round(screenHeight / 40f / 10f) * 10f);
        _lines.Clear();
        var maxWidth = screenWidth - 2f * _size;
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Only a line that already holds text is broken, so a single word wider than the
                // window stays whole on its own line.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, _size, _size / 10f).X > maxWidth)
                {
                    _lines.Add(Codepoints(line));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(Codepoints(line));
        }
    }

    private static int[] Codepoints(string line)
    {
        var codepoints = new List<int>(line.Length);
        // Runes join surrogate pairs, so a character outside the basic plane becomes one code
        // point, not two.
        foreach (var rune in line.EnumerateRunes())
        {
            codepoints.Add(rune.Value);
        }
        return [.. codepoints];
    }
}
