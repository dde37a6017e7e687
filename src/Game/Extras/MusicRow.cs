using System.Numerics;
using Game.Languages;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Extras;

/// <summary>A piece's row in the music room: its name and mode, its button (play, or stop while it plays), and the bar of its time.</summary>
public sealed class MusicRow : Component
{
    public RtlTextLabel? title;
    public RtlTextLabel? mode;
    public Button? button;
    public Image? buttonIcon;
    public Art? playIcon;
    public Art? playIconLeftToRight;
    public Art? stopIcon;

    /// <summary>The bar's filled part, anchored at its right end: its width is the share of the piece played.</summary>
    public UiRect? barFill;

    /// <summary>The bar's full width, in canvas units.</summary>
    public float barWidth = 600f;

    /// <summary>The time played and the piece's length, «۰:۳۲ / ۰:۵۰».</summary>
    public RtlTextLabel? time;

    public bool Unlocked { get; private set; }
    public bool Playing { get; private set; }

    public void Fill(string name, string unknown, string dastgah, string notHeard, bool unlocked)
    {
        Unlocked = unlocked;
        if (title.Exists())
        {
            title.text = unlocked ? name : unknown;
        }
        if (mode.Exists())
        {
            mode.text = unlocked ? dastgah : notHeard;
        }
        if (button.Exists())
        {
            button.interactable = unlocked;
        }
    }

    public void ShowPlaying(bool playing)
    {
        Playing = playing;
        if (buttonIcon.Exists())
        {
            buttonIcon.art = playing ? stopIcon : GameLanguage.IsEnglish(Host) && playIconLeftToRight is not null ? playIconLeftToRight : playIcon;
        }
    }

    /// <summary>The share played, 0 to 1, and the time's text (which changes only once a second).</summary>
    public void ShowTime(float share, string text)
    {
        if (barFill.Exists())
        {
            barFill.sizeDelta = new Vector2(barWidth * Math.Clamp(share, 0f, 1f), barFill.sizeDelta.Y);
        }
        if (time.Exists() && !ReferenceEquals(time.text, text))
        {
            time.text = text;
        }
    }
}
