using System.Numerics;
using Game.Text;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Extras;

/// <summary>
/// The music room: every piece of the game's music with its name and mode, to listen to once it has been heard in
/// play. One piece plays at a time, from its start to its end, over the menu's own music, which waits meanwhile.
/// </summary>
public sealed class MusicRoom : Component
{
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

    /// <summary>The rows' locks as the pieces heard have them now.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var piece = book!.music[i];
            _rows[i].Fill(piece.title, "دستگاه " + piece.mode, piece.heardInMenu || (piece.clip is not null && Unlocks.Heard(Host.Preferences, piece.clip.id)));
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
            _times.Add(TimeTexts(book.music[i].clip?.length ?? 0f));
            row.ShowPlaying(false);
            row.ShowTime(0f, _times[i][0]);
        }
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

    /// <summary>«۰:۳۲ / ۰:۵۰» for each second of a piece of that length.</summary>
    private static string[] TimeTexts(float length)
    {
        var seconds = Math.Max(0, (int)MathF.Ceiling(length));
        var total = Clock(seconds);
        var texts = new string[seconds + 1];
        for (var s = 0; s <= seconds; s++)
        {
            texts[s] = Clock(s) + " / " + total;
        }
        return texts;
    }

    private static string Clock(int seconds) => PersianDigits.Of(seconds / 60) + ":" + PersianDigits.Of(seconds % 60).PadLeft(2, '۰');
}
