using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// F3: frame time, frame rate, draw calls and the current scene, refreshed four times a second from
/// the average of the frames in between. Built in fixed buffers: showing it allocates nothing.
/// </summary>
public sealed unsafe class DebugOverlay
{
    private const float RefreshSeconds = 0.25f;

    private readonly char[] _chars = new char[256];
    private readonly int[] _codepoints = new int[256];
    private int _count;
    private float _elapsed;
    private int _frames;

    public bool Visible { get; set; }

    public void Draw(float frameSeconds, int drawCalls, int bakes, string scene)
    {
        _elapsed += frameSeconds;
        _frames++;
        if (_elapsed >= RefreshSeconds || _count == 0)
        {
            Compose(_elapsed / _frames, drawCalls, bakes, scene);
            _elapsed = 0f;
            _frames = 0;
        }
        if (!Visible)
        {
            return;
        }
        var font = Raylib.GetFontDefault();
        const float size = 20f;
        var width = _count * size * 0.62f;
        Raylib.DrawRectangle(8, 8, (int)width + 16, (int)size + 12, new RlColor(0, 0, 0, 170));
        fixed (int* cps = _codepoints)
        {
            Raylib.DrawTextCodepoints(font, cps, _count, new Vector2(16, 14), size, 2f, new RlColor(190, 255, 190, 255));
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
        for (var i = 0; i < n; i++)
        {
            // The built-in font has Latin only: anything else shows as '?'.
            _codepoints[i] = _chars[i] < 128 ? _chars[i] : '?';
        }
        _count = n;
    }

    private static int Write(Span<char> into, ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, into.Length);
        text[..n].CopyTo(into);
        return n;
    }

    private static int Write(Span<char> into, float value, string format) =>
        value.TryFormat(into, out var written, format, CultureInfo.InvariantCulture) ? written : 0;

    private static int Write(Span<char> into, int value, string format) =>
        value.TryFormat(into, out var written, format, CultureInfo.InvariantCulture) ? written : 0;
}
