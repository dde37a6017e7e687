using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a terminal closed) end the game as its own quit does:
/// the frame loop stops after its frame, what is unsaved is saved, the bundled gift server stops with
/// the game, and the exit code is 0. A second signal while it ends is not held back.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly GameHost _host;

    private QuitSignals(GameHost host)
    {
        _host = host;
    }

    /// <summary>From now until disposed, these signals ask the host to quit.</summary>
    public static QuitSignals Watch(GameHost host)
    {
        var watch = new QuitSignals(host);
        foreach (var signal in Signals)
        {
            try
            {
                watch._registrations.Add(PosixSignalRegistration.Create(signal, watch.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal ends the game its own way.
            }
        }
        return watch;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        if (_host.QuitRequested)
        {
            return;
        }
        context.Cancel = true;
        _host.Log.Post(LogLevel.Info, $"{context.Signal}: the game saves and quits");
        _host.Quit();
    }
}
