/*
 * Checks that a window's size, place and full-screen flag outlive a restart, that unusable values
 * are turned down, and that pictures get distinct names. No window is opened: the tests work on
 * plain values and on files in a temporary folder. xUnit makes a new instance for each test case,
 * so each case has its own folder, which Dispose removes.
 */
using Game.Saves;
using Platform.Diagnostics;
using Platform.Storage;

namespace Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-placement-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each call opens a new store on the same file, so writing through one and reading through
    /// another stands for a restart.
    /// </summary>
    private SettingsStore Store() => new(Path.Combine(_folder, "preferences.json"), new DevLog());

    [Fact]
    public void WhatWasWrittenIsReadBackAfterARestart()
    {
        new WindowPlacement(900, 500, -30, 40, true).Write(Store());

        Assert.Equal(new WindowPlacement(900, 500, -30, 40, true), WindowPlacement.Read(Store(), 1280, 720));
    }

    /// <summary>
    /// One bad side drops both: 10 x 500 gives 1280 x 720, not 1280 x 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 500)]
    [InlineData(900, -5)]
    public void ASizeTooSmallToUseGivesTheDefault(int width, int height)
    {
        var store = Store();
        store.SetInt(SaveKeys.WindowWidth.Name, width);
        store.SetInt(SaveKeys.WindowHeight.Name, height);

        var placement = WindowPlacement.Read(store, 1280, 720);

        Assert.Equal((1280, 720, null, null, false), (placement.Width, placement.Height, placement.X, placement.Y, placement.FullScreen));
    }

    /// <summary>
    /// At 900 wide, x = -850 leaves 50 pixels on the display and is kept; -890 leaves 10 and is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(-850, 50, true)]
    [InlineData(-890, 50, false)]
    [InlineData(1900, 50, false)]
    [InlineData(100, -1, false)]
    [InlineData(100, 1050, false)]
    [InlineData(2500, 50, true)]
    public void APlaceIsKeptOnlyWhereTheWindowCanStillBeGrabbed(int x, int y, bool kept)
    {
        // A window 900 wide on a display of 1920 x 1080 at the desktop's origin, or on a second display right of it.
        var placement = new WindowPlacement(900, 500, x, y, false);

        var onFirst = placement.PlaceOn(0, 0, 1920, 1080, 900);
        var onSecond = placement.PlaceOn(1920, 0, 1920, 1080, 900);

        Assert.Equal(kept, (x < 1920 ? onFirst : onSecond) == (x, y));
        Assert.Null(new WindowPlacement(900, 500, null, null, false).PlaceOn(0, 0, 1920, 1080, 900));
    }

    [Fact]
    public void APictureTakesTheNextFreeName()
    {
        var now = new DateTime(2026, 3, 21, 18, 5, 9);
        var first = PictureKey.NextPath(_folder, now);
        // Writing the file takes the name; the time stays the same, so only the number sets the
        // second apart.
        File.WriteAllText(first, "");
        var second = PictureKey.NextPath(_folder, now);

        Assert.Equal(Path.Combine(_folder, "Amir 2026-03-21 18-05-09.png"), first);
        Assert.Equal(Path.Combine(_folder, "Amir 2026-03-21 18-05-09 (2).png"), second);
    }
}
