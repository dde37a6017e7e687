using Desktop.Text;
using Platform.Hosting;

namespace Desktop.Drawing;

/// <summary>
/// Tells the player, once in a run, that progress cannot be saved and where: a band over the bottom of
/// the window from the frame the settings store first reports it, for a few seconds, then fading.
/// Without it every step reached would be lost at the next start without a word.
/// </summary>
public sealed class SaveNotice
{
    public const string Heading = "پیشرفت بازی ذخیره نمی‌شود:";

    /// <summary>In English, and without a Persian font in the built-in font.</summary>
    public const string HeadingWithoutFont = "Progress cannot be saved:";

    private const float ShownSeconds = 12f;

    private readonly BandNotice _band;
    private bool _told;

    public SaveNotice(Painter painter)
    {
        _band = new BandNotice(painter);
    }

    /// <summary>Whether the band is up this frame.</summary>
    public bool Visible => _told && _band.Visible;

    /// <summary>Once a frame: starts on the first problem the store reports and counts the seconds since.</summary>
    public void Update(GameHost host)
    {
        if (!_told && host.Settings.SaveProblem is { } problem)
        {
            _told = true;
            _band.Show(NoticeHeading.Of(host, Heading, HeadingWithoutFont), HeadingWithoutFont, problem, ShownSeconds);
            return;
        }
        _band.Update(host.Time.unscaledDeltaTime);
    }

    /// <summary>In the premultiplied pass, with the atlas.</summary>
    public void Draw(GlyphAtlas atlas, int width, int height) => _band.Draw(atlas, width, height);

    /// <summary>In the straight-alpha pass, with the built-in font, when there is no atlas.</summary>
    public void DrawWithoutFont(int width, int height) => _band.DrawWithoutFont(width, height);
}
