/*
 * Checks the phone itself: what its buttons and the keyboard put on the screen, how each press
 * sounds, and what a dial sends. Tests open the phone with Fetch.Activate or go through the
 * fixture's Dial, press buttons found by character in Keys, and read Screen, Hint and KeySound. A
 * dialled code goes on to the gifts window, whose State and pending request show whether anything
 * was sent. Where silence matters, the sound is stopped before the press, since an earlier key
 * would otherwise still be playing.
 */
using Game.Gifts;
using Platform.Diagnostics;
using Platform.Input;

namespace Game.Tests.Gifts;

public sealed class PhoneTests
{
    [Fact]
    public void TheScreenKeepsTwentyKeysAndTheTwentyFirstIsLogged()
    {
        using var f = new GiftsFixture();
        f.Fetch.Activate();

        // Twelve characters up to the first hash and eight after it make exactly twenty, so the
        // screen is full but nothing has been refused yet.
        foreach (var key in "*1234567890#*1234567")
        {
            f.Keys[key].Click();
        }
        Assert.Equal("*1234567890#*1234567", f.Screen);
        Assert.DoesNotContain(f.Headless.Log.Lines, l => l.Text == "screen is full");
        f.KeySound.Stop();

        f.Keys['9'].Click();

        Assert.Equal("*1234567890#*1234567", f.Screen);
        Assert.Single(f.Headless.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "screen is full");
        Assert.False(f.KeySound.isPlaying);
    }

    /// <summary>
    /// The pitch is 0.85 plus 0.015 for each step of the digit: 7 gives 0.85 + 0.105 = 0.955. Star
    /// and hash sound like 0.
    /// </summary>
    [Theory]
    [InlineData('0', 0.85f)]
    [InlineData('1', 0.865f)]
    [InlineData('7', 0.955f)]
    [InlineData('9', 0.985f)]
    [InlineData('*', 0.85f)]
    [InlineData('#', 0.85f)]
    public void EachKeySoundsAtItsOwnPitch(char key, float pitch)
    {
        using var f = new GiftsFixture();
        f.Fetch.Activate();
        // Starts from a pitch no key has, so a key that failed to set its own could not pass.
        f.KeySound.pitch = 1.2f;

        f.Keys[key].Click();

        Assert.Equal(pitch, f.KeySound.pitch, 4);
        Assert.True(f.KeySound.isPlaying);
    }

    [Fact]
    public void BackspaceAndResetSoundAtTheLastPitchAndAnEmptyScreenBackspacesInSilence()
    {
        using var f = new GiftsFixture();
        f.Fetch.Activate();
        f.Keys['*'].Click();
        f.Keys['7'].Click();
        f.KeySound.Stop();

        // Backspace sets no pitch, so it sounds at the 0.955 left by the 7 and not at the pitch of
        // the star that remains.
        f.Phone.backSpaceButton!.Click();
        Assert.Equal("*", f.Screen);
        Assert.True(f.KeySound.isPlaying);
        Assert.Equal(0.955f, f.KeySound.pitch, 4);

        f.Phone.backSpaceButton.Click();
        f.KeySound.Stop();
        f.Phone.backSpaceButton.Click();
        Assert.Equal("", f.Screen);
        Assert.False(f.KeySound.isPlaying);

        // Unlike backspace, reset sounds even when the screen is already empty.
        f.Phone.resetButton!.Click();
        Assert.True(f.KeySound.isPlaying);

        f.Keys['5'].Click();
        f.Phone.resetButton.Click();
        Assert.Equal("", f.Screen);
    }

    [Fact]
    public void DiallingANumberWithoutAStarSendsNothingAndOnlyRaisesOnDial()
    {
        using var f = new GiftsFixture();
        var dialled = new List<string>();
        f.Phone.OnDial += dialled.Add;

        // Without a star the number is no gift code: listeners of OnDial still get it, but the
        // window stays closed and the digits stay on the screen.
        f.Dial("1234");

        Assert.Equal(["1234"], dialled);
        Assert.Equal(0, f.Transport!.Count);
        Assert.Equal("closed", f.State);
        Assert.Equal("1234", f.Screen);
    }

    /// <summary>An empty screen dialled says so under the screen, sends nothing, and the first key typed brings the hint back.</summary>
    [Fact]
    public void DiallingAnEmptyScreenAsksForTheCodeUntilAKeyIsTyped()
    {
        using var f = new GiftsFixture();

        f.Dial("");

        Assert.Equal("کد را وارد کنید", f.Hint);
        Assert.Equal(0, f.Transport!.Count);
        Assert.Equal("closed", f.State);
        Assert.True(f.KeySound.isPlaying);

        f.Keys['*'].Click();
        Assert.Equal(GiftsFixture.DialHint, f.Hint);
    }

    [Fact]
    public void DiallingACodeSendsItOnceWithATenSecondTimeOutAndKeepsTheScreen()
    {
        using var f = new GiftsFixture();

        f.Dial("*55#");

        Assert.Equal(1, f.Transport!.Count);
        var (url, fields, timeout) = f.Transport[0];
        Assert.Equal(GiftsFixture.Url, url);
        // The field named "email" carries the dialled code, and the second field a value of 32 hex
        // digits made for the request. Their order is checked as well.
        Assert.Equal(["email", GiftsWindow.RequestField], fields.Select(f => f.Key));
        Assert.Equal("*55#", fields[0].Value);
        Assert.Matches("^[0-9a-f]{32}$", fields[1].Value);
        Assert.Equal(TimeSpan.FromSeconds(10), timeout);
        Assert.Equal("waiting", f.State);
        Assert.False(f.CloseShown);
        Assert.Equal("*55#", f.Screen);
    }

    [Fact]
    public void TheKeyboardTypesDigitsStarAndHashAndHasBackspaceEnterAndEscape()
    {
        using var f = new GiftsFixture();
        f.Fetch.Activate();

        // The letter, the space and the Persian digit are dropped, leaving four characters. The
        // pitch below is that of the hash, the last key accepted.
        f.Type("*5a5 ۶#");
        Assert.Equal("*55#", f.Screen);
        Assert.Equal(0.85f, f.KeySound.pitch, 4);

        f.PressKey(Key.Backspace);
        Assert.Equal("*55", f.Screen);

        f.Type("#");
        f.PressKey(Key.Enter);
        Assert.Equal("email", f.Transport![0].Fields[0].Key);
        Assert.Equal("*55#", f.Transport[0].Fields[0].Value);
        Assert.Equal("waiting", f.State);

        // The window has the keys now: while it waits, Escape closes nothing and digits type nothing.
        f.Type("9");
        f.PressKey(Key.Escape);
        Assert.Equal("waiting", f.State);
        Assert.Equal("*55#", f.Screen);

        // "no" is an unknown status, so the window stops waiting and can be closed. The first
        // Escape then closes only the window, and the next one the phone.
        f.Answer("no");
        f.PressKey(Key.Escape);
        Assert.Equal("closed", f.State);
        Assert.True(f.Phone.IsOpen);

        f.PressKey(Key.Escape);
        Assert.False(f.Phone.IsOpen);
        // A closed phone ignores typing, yet its screen keeps the old code until it is opened
        // again.
        f.Type("1");
        Assert.Equal("*55#", f.Screen);
    }

    [Fact]
    public void OpeningThePhoneClosesTheWindowAndClearsTheScreen()
    {
        using var f = new GiftsFixture();
        Assert.False(f.Phone.IsOpen);
        f.Dial("*88#");
        f.Answer("limit");
        Assert.Equal("no gifts", f.State);

        // The phone is already open here with a code on its screen; activating it again still
        // starts afresh.
        f.Fetch.Activate();

        Assert.True(f.Phone.IsOpen);
        Assert.Equal("closed", f.State);
        Assert.Equal("", f.Screen);
    }
}
