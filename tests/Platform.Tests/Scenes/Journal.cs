using System.Runtime.CompilerServices;
using Platform.Hosting;

namespace Platform.Tests.Scenes;

/// <summary>What the probes of one host saw, in order. One per host, so tests can run side by side.</summary>
public static class Journal
{
    private static readonly ConditionalWeakTable<GameHost, List<string>> Logs = [];

    public static List<string> Of(GameHost host) => Logs.GetOrCreateValue(host);
}
