using System.Diagnostics;
using Game.Gifts;
using Game.Tests.Gifts;
using Platform.Net;
using Platform.Tests.Faults;
using Xunit.Abstractions;

namespace Game.Tests.Faults;

/// <summary>
/// The gift phone, over real HTTP, against a server that fails in every way a network does: the window
/// never crashes the game, never stays waiting past its time-out, and reads nothing it cannot hold.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class GiftPhoneFaultTests(ITestOutputHelper output)
{
    // The window's own time-out, and room for a busy machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(GiftsWindow.TimeoutSeconds + 5);

    // Far more than a reply takes, far less than a reply read whole would.
    private const long MaxAllocatedBytes = 64L * 1024 * 1024;

    [Theory]
    [InlineData(MisbehavingServer.Down, "error", GiftsFixture.NoServer)]
    [InlineData(MisbehavingServer.Silent, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.Trickle, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.Garbage, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.GarbageBody, "no gifts", "")]
    [InlineData(MisbehavingServer.HugeBody, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.EndlessChunks, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.CutShort, "error", GiftsFixture.General)]
    [InlineData(MisbehavingServer.HangsUp, "error", GiftsFixture.General)]
    public void AServerThatFailsEndsTheWaitWithinTheTimeOutAndThePhoneGoesOn(string behaviour, string state, string message)
    {
        using var server = new MisbehavingServer(behaviour);
        using var f = new GiftsFixture(new HttpClientTransport());
        f.Fetch.webserviceUrl = server.Url;
        var allocatedBefore = GC.GetTotalAllocatedBytes();

        f.Dial("*55#");
        var clock = Stopwatch.StartNew();
        while (f.State == "waiting")
        {
            Assert.True(clock.Elapsed < Patience, $"the window still waits after {clock.Elapsed.TotalSeconds:0} s");
            Thread.Sleep(5);
            f.Headless.Step();
        }

        var waited = clock.Elapsed;
        Assert.Equal(state, f.State);
        Assert.True(f.CloseShown);
        Assert.Equal(message, state == "error" ? f.Window.errorText!.text : "");
        Assert.Empty(f.Collected);
        var allocated = GC.GetTotalAllocatedBytes() - allocatedBefore;
        Assert.True(allocated < MaxAllocatedBytes, $"{allocated / (1024 * 1024)} MB allocated for one reply");
        output.WriteLine($"Gift phone: a server that {behaviour}: \"{f.State}\" after {waited.TotalSeconds:0.00} s, {allocated / (1024 * 1024.0):0.0} MB allocated");
        f.Window.CloseButton_Click();
        Assert.Equal("closed", f.State);
        Assert.True(f.Phone.IsOpen);
    }
}
