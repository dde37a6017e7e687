using Platform.Hosting;
using Platform.Text;
using Color = Platform.Drawing.Color;

namespace Desktop;

/// <summary>
/// Tells the player, once in a run, that progress cannot be saved and where: a band over the bottom of
/// the window (the top is where the other notices go) from the frame the settings store first reports it, for a few seconds, then fading.
/// Without it every step reached would be lost at the next start without a word.
/// </summary>
public sealed class SaveNotice
{
    public const string Heading = "پیشرفت بازی ذخیره نمی‌شود:";

    /// <summary>Without a Persian font the built-in font says it.</summary>
    public const string HeadingWithoutFont = "Progress cannot be saved:";

    private const float ShownSeconds = 12f;
    private const float FadeSeconds = 1f;

    private static readonly Color Band = new(0.08f, 0.06f, 0.09f, 0.92f);
    private static readonly Color Ink = new(1f, 0.93f, 0.78f);

    private readonly Painter _painter;
    private readonly TextRun _headingRun = new();
    private readonly TextRun _detailRun = new();
    private readonly ScreenNotice _fallback = new();
    private string? _problem;
    private string? _heading;
    private string? _fallbackText;
    private float _age;

    public SaveNotice(Painter painter)
    {
        _painter = painter;
    }

    /// <summary>Whether the band is up this frame.</summary>
    public bool Visible { get; private set; }

    /// <summary>Once a frame: starts on the first problem the store reports and counts the seconds since.</summary>
    public void Update(GameHost host)
    {
        if (_problem is null)
        {
            _problem = host.Settings.SaveProblem;
            if (_problem is not null)
            {
                _heading = host.TextShaper?.Shape(Heading) ?? Heading;
            }
        }
        else
        {
            _age += host.Time.unscaledDeltaTime;
        }
        Visible = _problem is not null && _age < ShownSeconds + FadeSeconds;
    }

    /// <summary>In the premultiplied pass, with the atlas.</summary>
    public void Draw(GlyphAtlas atlas, int width, int height)
    {
        _headingRun.Set(_heading!, atlas);
        _detailRun.Set(_problem!, atlas);
        var alpha = Math.Clamp((ShownSeconds + FadeSeconds - _age) / FadeSeconds, 0f, 1f);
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
    public void DrawWithoutFont(int width, int height)
    {
        _fallbackText ??= HeadingWithoutFont + "\n" + _problem;
        _fallback.Draw(_fallbackText, width, height, atBottom: true);
    }
}
