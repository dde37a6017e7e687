using Game.Extras;
using Platform.Audio;
using Platform.Scenes;

namespace Game.Dialogue;

/// <summary>
/// Plays music chosen by id. The story asks for it by named events: "music_" and the id plays that piece
/// (one already playing goes on rather than starting over), "music_stop" stops it. The latest instance
/// created is the one others reach.
/// </summary>
public sealed class NewDialogueMusicController : Component
{
    public const string MusicEventPrefix = "music_";
    public const string StopMusicEvent = "music_stop";

    public static NewDialogueMusicController? Instance { get; private set; }

    public AudioSource? source;
    public MusicData[] musics = [];

    private readonly List<(string Key, Action Play)> _moodEvents = [];
    private Action? _stopEvent;

    /// <summary>Plays the first piece with this id from its start; an id that no piece has changes nothing.</summary>
    public void PlayMusic(string id)
    {
        var music = Find(id);
        if (music is null)
        {
            Host.Log.Warning("Music Not Found: " + id);
            return;
        }
        if (source.Exists())
        {
            source.clip = music.clip;
            source.Play();
        }
        if (music.clip is not null)
        {
            Unlocks.Hear(Host.Preferences, music.clip.id);
        }
    }

    public void StopMusic()
    {
        if (source.Exists())
        {
            source.Stop();
            source.clip = null;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        foreach (var music in musics)
        {
            if (music is null || music.id.Length == 0)
            {
                continue;
            }
            var id = music.id;
            var play = () => PlayMood(id);
            _moodEvents.Add((MusicEventPrefix + id, play));
            NewDialogueEvents.Register(MusicEventPrefix + id, play);
        }
        _stopEvent ??= StopMusic;
        NewDialogueEvents.Register(StopMusicEvent, _stopEvent);
    }

    protected override void OnDisable()
    {
        foreach (var (key, play) in _moodEvents)
        {
            NewDialogueEvents.Unregister(key, play);
        }
        _moodEvents.Clear();
        NewDialogueEvents.Unregister(StopMusicEvent, _stopEvent!);
    }

    // Steps that keep the mood ask for the same piece again: it must not start over each time.
    private void PlayMood(string id)
    {
        var music = Find(id);
        if (music is not null && source.Exists() && source.isPlaying && source.clip == music.clip)
        {
            return;
        }
        PlayMusic(id);
    }

    private MusicData? Find(string id)
    {
        foreach (var music in musics)
        {
            if (music is not null && music.id == id)
            {
                return music;
            }
        }
        return null;
    }
}
