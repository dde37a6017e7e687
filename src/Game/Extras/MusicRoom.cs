using System.Numerics;
using Game.Languages;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Extras;

/// <summary>
/// The music room: every piece of the game's music with its name and mode, to listen to once it has been heard in
/// play. One piece plays at a time, from its start to its end, over the menu's own music, which waits meanwhile.
/// </summary>
public sealed class MusicRoom : Component
{
    public static readonly UiText NotHeard = new("extras.notHeard", "هنوز در بازی نشنیده‌ای");
    public static readonly UiText Mode = new("extras.mode", "دستگاه {0}");

    public ChapterBook? book;
    public ObjectTemplate? rowTemplate;

    /// <summary>Where the rows stand, from the top down, <see cref="rowStep"/> apart.</summary>
    public Platform.Ui.UiRect? list;
    public float rowStep = 118f;

    /// <summary>The room's player, in the music group, and the menu's music, which it silences while it plays.</summary>
    public AudioSource? source;
    public AudioSource? menuMusic;

    private readonly List<MusicRow> _rows = [];

    // Each piece's time texts, one for each second of it, made once: the bar runs without making text.
    private readonly List<string[]> _times = [];
    private int _playing = -1;
    private float _startedAt;
    private bool _timesInEnglish;

    public IReadOnlyList<MusicRow> Rows => _rows;

    /// <summary>The piece playing now, or -1.</summary>
    public int Playing => _playing;

    /// <summary>Plays the piece, or stops it when it is the one playing.</summary>
    public void Toggle(int index)
    {
        if (index == _playing)
        {
            Stop();
            return;
        }
        Play(index);
    }

    public void Play(int index)
    {
        if (book is null || index < 0 || index >= _rows.Count || !_rows[index].Unlocked || book.music[index].clip is not { } clip)
        {
            return;
        }
        Stop();
        if (menuMusic.Exists())
        {
            menuMusic.Stop();
        }
        if (source.Exists())
        {
            source.clip = clip;
            source.loop = false;
            source.Play();
        }
        _playing = index;
        _startedAt = Host.Time.unscaledTime;
        _rows[index].ShowPlaying(true);
        Host.Log.Info("Music room: plays " + clip.id);
    }

    /// <summary>Stops the piece playing, and the menu's music comes back.</summary>
    public void Stop()
    {
        if (_playing < 0)
        {
            return;
        }
        var row = _rows[_playing];
        row.ShowPlaying(false);
        row.ShowTime(0f, _times[_playing][0]);
        _playing = -1;
        if (source.Exists())
        {
            source.Stop();
        }
        if (menuMusic.Exists())
        {
            menuMusic.Play();
        }
    }

    /// <summary>The rows' locks as the pieces heard have them now, in the language chosen.</summary>
    public void Refresh()
    {
        if (GameLanguage.IsEnglish(Host) != _timesInEnglish)
        {
            MakeTimes();
        }
        for (var i = 0; i < _rows.Count; i++)
        {
            _rows[i].ShowPlaying(i == _playing);
            if (i != _playing)
            {
                _rows[i].ShowTime(0f, _times[i][0]);
            }
            var piece = book!.music[i];
            var mode = Mode.Shown(Host).Replace("{0}", GameLanguage.Text(Host, piece.ModeTextId, piece.mode), StringComparison.Ordinal);
            _rows[i].Fill(GameLanguage.Text(Host, piece.TextId, piece.title), ExtrasScreen.Unknown.Shown(Host), mode, NotHeard.Shown(Host),
                piece.heardInMenu || (piece.clip is not null && Unlocks.Heard(Host.Preferences, piece.clip.id)));
        }
    }

    protected override void Start()
    {
        if (book is null || rowTemplate is null)
        {
            return;
        }
        for (var i = 0; i < book.music.Count; i++)
        {
            var index = i;
            var obj = Host.Instantiate(rowTemplate, list?.transform, Vector3.Zero);
            var rect = obj.GetComponent<Platform.Ui.UiRect>()!;
            rect.anchoredPosition = new Vector2(0f, ((book.music.Count - 1) / 2f - i) * rowStep);
            var row = obj.GetComponent<MusicRow>()!;
            if (row.button.Exists())
            {
                row.button.onClick += () => Toggle(index);
            }
            _rows.Add(row);
        }
        MakeTimes();
        Refresh();
    }

    protected override void Update()
    {
        if (_playing < 0 || book is null)
        {
            return;
        }
        var length = book.music[_playing].clip?.length ?? 0f;
        var played = Host.Time.unscaledTime - _startedAt;
        if (played >= length || (source.Exists() && !source.isPlaying && played > 0.5f))
        {
            Stop();
            return;
        }
        var texts = _times[_playing];
        _rows[_playing].ShowTime(length > 0f ? played / length : 0f, texts[Math.Clamp((int)played, 0, texts.Length - 1)]);
    }

    private void MakeTimes()
    {
        _timesInEnglish = GameLanguage.IsEnglish(Host);
        _times.Clear();
        foreach (var piece in book!.music)
        {
            _times.Add(TimeTexts(piece.clip?.length ?? 0f));
        }
    }

    /// <summary>«۰:۳۲ / ۰:۵۰» (0:32 / 0:50 in English) for each second of a piece of that length.</summary>
    private string[] TimeTexts(float length)
    {
        var seconds = Math.Max(0, (int)MathF.Ceiling(length));
        var total = Clock(seconds);
        // Digits alone set no direction: in English a left-to-right mark keeps the time played first, on the left.
        var start = _timesInEnglish ? "\u200E" : "";
        var texts = new string[seconds + 1];
        for (var s = 0; s <= seconds; s++)
        {
            texts[s] = start + Clock(s) + " / " + total;
        }
        return texts;
    }

    private string Clock(int seconds) =>
        GameLanguage.Number(Host, seconds / 60) + ":" + GameLanguage.Number(Host, seconds % 60).PadLeft(2, GameLanguage.Number(Host, 0)[0]);
}
