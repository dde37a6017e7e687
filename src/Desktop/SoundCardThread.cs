using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The sound card's own thread: once the audio device is open, every call into the audio library is made
/// here, never in a frame. The library's calls wait on the lock its mixer holds while it mixes, which with
/// a card that takes samples as fast as they come is most of the time; the frame only hands its requests
/// over (<see cref="Send"/>, a list swapped under a lock held for the swap alone). Short clips are uploaded
/// whole; looping ones (the music, the rain, the rooms) and long ones are streamed from their compact form
/// in chunks, and let go when they stop. Clips are prepared (read from the sound cache, or rendered and
/// kept there) on workers the first time they are played; a voice starts when its clip is ready.
/// </summary>
internal sealed class SoundCardThread : IDisposable
{
    /// <summary>Samples a stream is fed at a time, per half of its buffer: about 93 ms at 44.1 kHz.</summary>
    public const int StreamChunk = 4096;

    /// <summary>What a stream holds: two halves of a chunk, in 16-bit mono.</summary>
    public const long StreamBytes = 2L * StreamChunk * sizeof(short);

    /// <summary>A clip that does not loop is streamed from this length on.</summary>
    public const float StreamLongerThan = 8f;

    // The card's own format: raylib mixes in 32-bit float stereo.
    private const int DeviceBytesPerFrame = 8;

    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly SoundCache _cache;
    private readonly DevLog _log;
    private List<AudioCommand> _incoming = new(256);
    private List<AudioCommand> _working = new(256);
    private volatile bool _stopping;
    private bool _faulted;

    // The thread's own.
    private readonly Dictionary<int, CardVoice> _voices = [];
    private readonly Dictionary<AudioClip, CardClip> _clips = [];
    private readonly List<int> _ended = [];
    private readonly List<CardClip> _idle = [];
    private readonly Stack<CardVoice> _spare = new();
    private readonly float[] _groupGain = [1f, 1f, 1f, 1f];
    private readonly short[] _chunk = new short[StreamChunk];
    private long _held;
    private long _heldWithCompact;
    private long _mostHeld;
    private int _streamsPlayed;

    public SoundCardThread(SoundCache cache, DevLog log)
    {
        _cache = cache;
        _log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        _thread = new Thread(Run) { IsBackground = true, Name = "Sound card" };
        _thread.Start();
    }

    /// <summary>What the card holds now for the game's sounds: what it uploaded whole, the streams' buffers, compact forms in memory.</summary>
    public long HeldBytes => Interlocked.Read(ref _heldWithCompact);

    /// <summary>From the frame: a request, carried out on the thread within a few milliseconds.</summary>
    public void Send(in AudioCommand command)
    {
        lock (_gate)
        {
            _incoming.Add(command);
        }
    }

    /// <summary>From the frame, once it has sent its requests.</summary>
    public void Wake() => _wake.Set();

    /// <summary>Stops the thread, which lets go of every sound and stream first.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
        _log.Info($"Sound held at most {_mostHeld / 1024} KiB at once; {_streamsPlayed} streams played, {_cache.Rendered} sounds synthesized (the others read from the cache)");
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne(5);
            lock (_gate)
            {
                (_incoming, _working) = (_working, _incoming);
            }
            try
            {
                foreach (var command in _working)
                {
                    Carry(command);
                }
                StartReadyVoices();
                FeedStreams();
            }
            catch (Exception e)
            {
                // The game plays on; what went wrong is told once in the log.
                if (!_faulted)
                {
                    _faulted = true;
                    _log.Post(LogLevel.Error, $"The sound card's thread: {e}");
                }
            }
            _working.Clear();
        }
        foreach (var (_, voice) in _voices)
        {
            Silence(voice);
        }
        _voices.Clear();
        foreach (var (_, clip) in _clips)
        {
            Unload(clip);
        }
        _clips.Clear();
    }

    private void Carry(in AudioCommand command)
    {
        switch (command.Kind)
        {
            case AudioCommandKind.Play:
                var clip = ClipOf(command.Clip!);
                clip.Voices++;
                var started = _spare.TryPop(out var spare) ? spare : new CardVoice();
                _voices[command.Voice] = started.Begin(clip, command.Volume, command.Pitch, command.Loop, command.Group);
                break;
            case AudioCommandKind.Stop:
                if (_voices.Remove(command.Voice, out var stopped))
                {
                    Silence(stopped);
                }
                break;
            case AudioCommandKind.SetVoice:
                if (_voices.TryGetValue(command.Voice, out var voice))
                {
                    voice.Volume = command.Volume;
                    voice.Pitch = command.Pitch;
                    Apply(voice);
                }
                break;
            case AudioCommandKind.SetGroupGain:
                _groupGain[(int)command.Group] = command.Volume;
                foreach (var (_, v) in _voices)
                {
                    if (v.Group == command.Group)
                    {
                        Apply(v);
                    }
                }
                break;
            case AudioCommandKind.Release:
                if (_clips.TryGetValue(command.Clip!, out var released))
                {
                    StopVoicesOf(released);
                    Unload(released);
                    _clips.Remove(command.Clip!);
                    Hold(0);
                }
                break;
            case AudioCommandKind.ReleaseIdle:
                _idle.Clear();
                foreach (var (_, c) in _clips)
                {
                    if (c.Voices == 0)
                    {
                        _idle.Add(c);
                    }
                }
                foreach (var c in _idle)
                {
                    Unload(c);
                    _clips.Remove(c.Clip);
                }
                Hold(0);
                break;
        }
    }

    // A clip first played: its compact form is made ready on a worker; a file the card decodes itself needs none.
    private CardClip ClipOf(AudioClip audio)
    {
        if (!_clips.TryGetValue(audio, out var clip))
        {
            var decodedByTheCard = audio.recipe is null && audio.samples is null && audio.FilePath is not null;
            var preparing = decodedByTheCard ? Task.FromResult<CompactSound?>(null) : Task.Run<CompactSound?>(() => _cache.Prepare(audio));
            clip = new CardClip(audio, preparing);
            _clips[audio] = clip;
        }
        return clip;
    }

    private void StartReadyVoices()
    {
        foreach (var (_, voice) in _voices)
        {
            if (voice.Waiting && voice.Clip.Ready)
            {
                voice.Waiting = false;
                Start(voice);
            }
        }
    }

    private void Start(CardVoice voice)
    {
        var clip = voice.Clip;
        if (clip.Preparing.IsFaulted)
        {
            Fail(clip, clip.Preparing.Exception!.InnerException!.Message);
            return;
        }
        if (clip.Compact is { } compact && (voice.Loop || compact.SampleCount > StreamLongerThan * compact.SampleRate))
        {
            StartStream(voice, compact);
            return;
        }
        if (TakeSound(clip) is { } sound)
        {
            voice.Sound = sound;
            Apply(voice);
            Raylib.PlaySound(sound);
        }
    }

    private unsafe void StartStream(CardVoice voice, CompactSound compact)
    {
        var stream = Raylib.LoadAudioStream((uint)compact.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Fail(voice.Clip, "the card gave no stream");
            return;
        }
        voice.Stream = stream;
        voice.Reader = compact.Open();
        Hold(StreamBytes);
        _streamsPlayed++;
        // Both halves of its buffer filled before it plays.
        Feed(voice);
        Apply(voice);
        Raylib.PlayAudioStream(stream);
    }

    // Streams get their next chunks; a looping sound the card decoded whole from its file starts again.
    private void FeedStreams()
    {
        foreach (var (_, voice) in _voices)
        {
            if (voice.Stream is not null)
            {
                Feed(voice);
            }
            else if (voice.Loop && voice.Sound is { } sound && !Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }
    }

    private unsafe void Feed(CardVoice voice)
    {
        var stream = voice.Stream!.Value;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            var given = voice.Reader!.Read(_chunk, voice.Loop);
            // Past the end of a piece that does not loop: silence, until the game stops it on its clock.
            _chunk.AsSpan(given).Clear();
            fixed (short* samples = _chunk)
            {
                Raylib.UpdateAudioStream(stream, samples, StreamChunk);
            }
        }
    }

    // A sound of the clip that no voice is using: the whole one, a free alias, or a new alias.
    private Sound? TakeSound(CardClip clip)
    {
        if (clip.Whole is null && !clip.Failed)
        {
            Upload(clip);
        }
        if (clip.Whole is not { } whole)
        {
            return null;
        }
        if (clip.Free.TryPop(out var free))
        {
            return free;
        }
        var alias = Raylib.LoadSoundAlias(whole);
        clip.Aliases.Add(alias);
        return alias;
    }

    private unsafe void Upload(CardClip clip)
    {
        Sound sound;
        if (clip.Compact is { } compact)
        {
            var samples = compact.ReadAll();
            fixed (short* data = samples)
            {
                // Raylib converts and copies the wave into its own buffer.
                sound = Raylib.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)compact.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                });
            }
        }
        else if (clip.Clip.FilePath is { } path)
        {
            sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound))
            {
                clip.Clip.length = (float)sound.FrameCount / sound.Stream.SampleRate;
            }
        }
        else
        {
            return;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Fail(clip, "the card could not load it");
            return;
        }
        clip.Whole = sound;
        Hold(sound.FrameCount * (long)DeviceBytesPerFrame);
    }

    private void Fail(CardClip clip, string why)
    {
        if (!clip.Failed)
        {
            clip.Failed = true;
            _log.Post(LogLevel.Error, $"Cannot play sound '{clip.Clip.id}': {why}");
        }
    }

    private void Apply(CardVoice voice)
    {
        var gain = Math.Clamp(voice.Volume, 0f, 1f) * _groupGain[(int)voice.Group];
        if (voice.Sound is { } sound)
        {
            Raylib.SetSoundVolume(sound, gain);
            Raylib.SetSoundPitch(sound, voice.Pitch);
        }
        else if (voice.Stream is { } stream)
        {
            Raylib.SetAudioStreamVolume(stream, gain);
            Raylib.SetAudioStreamPitch(stream, voice.Pitch);
        }
    }

    // The voice goes quiet: its sound back on its clip's free stack, its stream and its reader let go.
    private void Silence(CardVoice voice)
    {
        _spare.Push(voice);
        voice.Clip.Voices--;
        if (voice.Sound is { } sound)
        {
            Raylib.StopSound(sound);
            voice.Clip.Free.Push(sound);
            voice.Sound = null;
        }
        if (voice.Stream is { } stream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            voice.Reader!.Dispose();
            voice.Stream = null;
            voice.Reader = null;
            Hold(-StreamBytes);
        }
    }

    private void StopVoicesOf(CardClip clip)
    {
        _ended.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip == clip)
            {
                _ended.Add(id);
            }
        }
        foreach (var id in _ended)
        {
            _voices.Remove(id, out var voice);
            Silence(voice!);
        }
    }

    // No voice holds the clip: its aliases and its whole sound go.
    private void Unload(CardClip clip)
    {
        foreach (var alias in clip.Aliases)
        {
            Raylib.UnloadSoundAlias(alias);
        }
        clip.Aliases.Clear();
        clip.Free.Clear();
        if (clip.Whole is { } whole)
        {
            Raylib.UnloadSound(whole);
            Hold(-whole.FrameCount * (long)DeviceBytesPerFrame);
            clip.Whole = null;
        }
    }

    private void Hold(long bytes)
    {
        _held += bytes;
        var now = _held;
        foreach (var (_, clip) in _clips)
        {
            now += clip.Compact?.ResidentBytes ?? 0;
        }
        Interlocked.Exchange(ref _heldWithCompact, now);
        if (now > _mostHeld)
        {
            Interlocked.Exchange(ref _mostHeld, now);
        }
    }

}
