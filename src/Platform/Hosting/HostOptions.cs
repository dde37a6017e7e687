using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Net;
using Platform.Numbers;
using Platform.Storage;
using Platform.Text;

namespace Platform.Hosting;

/// <summary>The backends a host is made with; anything left unset gets its headless version.</summary>
public sealed class HostOptions
{
    public required string DataFolder { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public IRenderer? Renderer { get; init; }
    public IHttpTransport? HttpTransport { get; init; }
    public IClock? Clock { get; init; }

    /// <summary>Turns right-to-left text into display order; without one, labels show text as it is written.</summary>
    public ITextShaper? TextShaper { get; init; }

    /// <summary>How wide text is drawn; labels are laid out with it each frame. Without one they have no lines (nothing draws them).</summary>
    public ITextMeasure? TextMeasure { get; init; }
    public int RandomSeed { get; init; } = Environment.TickCount;
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>The story's settings, when the backend read them before the host was made (the font they name); else the host opens them.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>The player's comforts, when the backend read them before the host was made (the window's place); else the host opens them.</summary>
    public SettingsStore? Preferences { get; init; }

    /// <summary>The system's language (<see cref="Hosting.SystemLanguage"/>'s code); the game's first launch follows it. Empty: none known.</summary>
    public string SystemLanguage { get; init; } = "";

    /// <summary>Tests want a failing callback to fail the test; the game logs it and goes on.</summary>
    public bool RethrowExceptions { get; init; }
}
