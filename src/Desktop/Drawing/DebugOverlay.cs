/*
 * Accumulates frame times while the overlay is shown and turns them into one line of text, drawn
 * on a dark box. Draw runs every frame; once enough time has passed it has Compose rewrite the
 * code points and measure their width, and the frames in between redraw that stored line. The
 * Write helpers append the pieces to a shared character buffer, each returning how far it
 * advanced.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Drawing;

/// <summary>
/// F3: frame time, frame rate, draw calls and the current scene in the lower-left corner, refreshed
/// four times a second from the average of the frames in between. Built in fixed buffers: showing it
/// allocates nothing.
/// </summary>
public sealed unsafe class DebugOverlay
{
    private const float RefreshSeconds = 0.25f;
    private const float Size = 20f;
    private const float Spacing = 2f;

    private readonly char[] _chars = new char[256];
    private readonly int[] _codepoints = new int[256];
    private int _count;
    private float _width;
    private float _elapsed;
    private int _frames;

    public bool Visible { get; set; }

    public void Draw(float frameSeconds, int drawCalls, int bakes, string scene, int screenHeight)
    {
        if (!Visible)
        {
            // Dropping the stored line makes the first frame after showing compose at once, with
            // no hidden time in its average.
            _elapsed = 0f;
            _frames = 0;
            _count = 0;
            return;
        }
        _elapsed += frameSeconds;
        _frames++;
        if (_elapsed >= RefreshSeconds || _count == 0)
        {
            // The frame was counted just above, so the divisor is at least 1. Only time is
            // averaged; the other figures are this frame's. Ten frames totalling 0.25 s give 25.0
            // ms and 40 fps.
            Compose(_elapsed / _frames, drawCalls, bakes, scene);
            _elapsed = 0f;
            _frames = 0;
        }
        var top = screenHeight - Size - 20;
        Raylib.DrawRectangle(8, (int)top - 6, (int)_width + 16, (int)Size + 12, new RlColor(0, 0, 0, 170));
        fixed (int* cps = _codepoints)
        {
            Raylib.DrawTextCodepoints(Raylib.GetFontDefault(), cps, _count, new Vector2(16, top), Size, Spacing, new RlColor(190, 255, 190, 255));
        }
    }

    private void Compose(float seconds, int drawCalls, int bakes, string scene)
    {
        var s = _chars.AsSpan();
        var n = 0;
        n += Write(s[n..], seconds * 1000f, "F1");
        n += Write(s[n..], " ms  ");
        n += Write(s[n..], seconds > 0f ? 1f / seconds : 0f, "F0");
        n += Write(s[n..], " fps  draw calls ");
        n += Write(s[n..], drawCalls, "D");
        n += Write(s[n..], "  bakes ");
        n += Write(s[n..], bakes, "D");
        n += Write(s[n..], "  scene ");
        n += Write(s[n..], scene);
        var font = Raylib.GetFontDefault();
        var scale = Size / font.BaseSize;
        _width = 0f;
        for (var i = 0; i < n; i++)
        {
            // The built-in font has Latin only: anything else shows as '?'.
            var cp = _chars[i] < 128 ? _chars[i] : '?';
            _codepoints[i] = cp;
            var glyph = Raylib.GetGlyphInfo(font, cp);
            // A glyph with no advance of its own is measured by its atlas rectangle, so the box
            // fits the text.
            _width += (glyph.AdvanceX == 0 ? Raylib.GetGlyphAtlasRec(font, cp).Width : glyph.AdvanceX) * scale + Spacing;
        }
        _count = n;
    }

    /// <summary>
    /// Text that doesn't fit is cut, so a long scene name can't overrun the buffer.
    /// </summary>
    private static int Write(Span<char> into, ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, into.Length);
        text[..n].CopyTo(into);
        return n;
    }

    /// <summary>
    /// A number that doesn't fit adds nothing, rather than part of its digits.
    /// </summary>
    private static int Write(Span<char> into, float value, string format) =>
        value.TryFormat(into, out var written, format, CultureInfo.InvariantCulture) ? written : 0;

    private static int Write(Span<char> into, int value, string format) =>
        value.TryFormat(into, out var written, format, CultureInfo.InvariantCulture) ? written : 0;
}
