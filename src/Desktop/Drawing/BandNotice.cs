using Desktop.Text;
using Platform.Text;
using Color = Platform.Drawing.Color;

namespace Desktop.Drawing;

/// <summary>
/// A message in a band over the bottom of the window (the top is where the other notices go): a Persian
/// heading and a line of detail, a path say, for some seconds, then fading.
/// </summary>
public sealed class BandNotice
{
    private const float FadeSeconds = 1f;

    private static readonly Color Band = new(0.08f, 0.06f, 0.09f, 0.92f);
    private static readonly Color Ink = new(1f, 0.93f, 0.78f);

    private readonly Painter _painter;
    private readonly TextRun _headingRun = new();
    private readonly TextRun _detailRun = new();
    private readonly ScreenNotice _fallback = new();
    private string _heading = "";
    private string _detail = "";
    private string _fallbackText = "";
    private float _shownSeconds;
    private float _age = float.PositiveInfinity;

    public BandNotice(Painter painter)
    {
        _painter = painter;
    }

    /// <summary>Whether the band is up this frame.</summary>
    public bool Visible => _age < _shownSeconds + FadeSeconds;

    /// <summary>
    /// Shows a message from now: the heading in display order (shaped), the same heading for the
    /// built-in font when there is no atlas, and the detail as it is.
    /// </summary>
    public void Show(string shapedHeading, string headingWithoutFont, string detail, float seconds)
    {
        _heading = shapedHeading;
        _detail = detail;
        _fallbackText = headingWithoutFont + "\n" + detail;
        _shownSeconds = seconds;
        _age = 0f;
    }

    /// <summary>Once a frame, in unscaled seconds: a paused game still lets it fade.</summary>
    public void Update(float seconds)
    {
        if (Visible)
        {
            _age += seconds;
        }
    }

    /// <summary>In the premultiplied pass, with the atlas.</summary>
    public void Draw(GlyphAtlas atlas, int width, int height)
    {
        _headingRun.Set(_heading, atlas);
        _detailRun.Set(_detail, atlas);
        var alpha = Math.Clamp((_shownSeconds + FadeSeconds - _age) / FadeSeconds, 0f, 1f);
        var em = MathF.Max(18f, height / 28f);
        // A long path is set smaller rather than cut off.
        var detailEm = MathF.Min(em * 0.8f, (width - 2f * em) / MathF.Max(_detailRun.WidthEms, 1f));
        var bandHeight = em * 0.6f + LineSpacing.LineHeightEms * (em + detailEm);
        var top = height - bandHeight;
        _painter.FillRect(0, top, width, bandHeight, _painter.Vertex(Band.WithAlpha(Band.a * alpha)));
        var tint = _painter.Vertex(Ink.WithAlpha(alpha));
        top += em * 0.3f;
        var right = width - em - _headingRun.WidthEms * em;
        atlas.Draw(_painter, _headingRun.Glyphs, MathF.Round(right), MathF.Round(top + LineSpacing.BaselineEms * em), em, tint);
        top += LineSpacing.LineHeightEms * em;
        atlas.Draw(_painter, _detailRun.Glyphs, MathF.Round(em), MathF.Round(top + LineSpacing.BaselineEms * detailEm), detailEm, tint);
    }

    /// <summary>In the straight-alpha pass, with the built-in font, when there is no atlas.</summary>
    public void DrawWithoutFont(int width, int height) => _fallback.Draw(_fallbackText, width, height, atBottom: true);
}
