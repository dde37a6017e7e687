/*
 * Plays pieces in the music room of the extras screen and checks the room, the row of the piece
 * and the two audio sources against each other. A test builds a fixture naming the pieces heard,
 * opens the screen, shows the music and steps a frame before it reads the room. Rows and the
 * book's music share one index, which IndexOf finds from a clip id, and Toggle takes that index
 * both to play and to stop.
 */
using Game.Extras;

namespace Game.Tests.Extras;

/// <summary>The music room plays a piece heard in play from its start, with the bar of its time, stops it, and lets the menu's music back.</summary>
public sealed class MusicRoomTests
{
    [Fact]
    public void APieceHeardPlaysWithItsBarAndStopsAndTheMenuMusicComesBack()
    {
        using var f = new ExtrasFixture(heard: "music-grief");
        f.Screen.Open();
        f.Screen.ShowMusic();
        f.Headless.Step();
        var room = f.Screen.musicRoom!;
        var grief = IndexOf(f, "music-grief");
        var row = room.Rows[grief];
        Assert.True(room.menuMusic!.isPlaying);

        room.Toggle(grief);
        f.Headless.StepSeconds(3f);

        Assert.Equal(grief, room.Playing);
        Assert.True(room.source!.isPlaying);
        Assert.Same(f.Screen.book!.music[grief].clip, room.source.clip);
        Assert.False(room.menuMusic.isPlaying);
        Assert.True(row.Playing);
        // The bar grows with the time played: after three seconds its width lies between 2.5/48
        // and 4/48 of barWidth, about 5 to 8 percent.
        Assert.InRange(row.barFill!.sizeDelta.X, row.barWidth * 2.5f / 48f, row.barWidth * 4f / 48f);
        // The time is written in Persian digits, here 0:03.
        Assert.StartsWith("۰:۰۳ / ", row.time!.text, StringComparison.Ordinal);

        room.Toggle(grief);
        f.Headless.Step();

        Assert.Equal(-1, room.Playing);
        Assert.False(room.source.isPlaying);
        Assert.True(room.menuMusic.isPlaying);
        Assert.False(row.Playing);
        Assert.Equal(0f, row.barFill.sizeDelta.X);
    }

    [Fact]
    public void APieceNotHeardInPlayIsLockedAndTheMenusOwnIsOpen()
    {
        using var f = new ExtrasFixture(heard: "music-grief");
        f.Screen.Open();
        f.Screen.ShowMusic();
        f.Headless.Step();
        var room = f.Screen.musicRoom!;

        room.Toggle(IndexOf(f, "music-tension"));

        Assert.Equal(-1, room.Playing);
        Assert.False(room.Rows[IndexOf(f, "music-tension")].Unlocked);
        Assert.True(room.Rows[IndexOf(f, "menu-music")].Unlocked);
        // The filter reads Rows at the index of the piece in the book, so it depends on both lists
        // keeping the same order.
        Assert.Equal(["music-grief", "menu-music"], f.Screen.book!.music.Where((p, i) => room.Rows[i].Unlocked).Select(p => p.clip!.id));
    }

    /// <summary>A piece ends by itself at its end, and the room is as before it was played.</summary>
    [Fact]
    public void APiecePlayedToItsEndStopsByItself()
    {
        using var f = new ExtrasFixture(heard: "music-grief");
        f.Screen.Open();
        f.Screen.ShowMusic();
        f.Headless.Step();
        var room = f.Screen.musicRoom!;

        room.Toggle(IndexOf(f, "menu-music"));
        // One second past the clip's own length, so the end has gone by whatever the piece lasts.
        f.Headless.StepSeconds(f.Screen.book!.music[IndexOf(f, "menu-music")].clip!.length + 1f);

        Assert.Equal(-1, room.Playing);
        Assert.True(room.menuMusic!.isPlaying);
    }

    /// <summary>
    /// Gives -1 when no piece has the clip, and indexing Rows with that throws.
    /// </summary>
    private static int IndexOf(ExtrasFixture f, string clip) => f.Screen.book!.music.FindIndex(p => p.clip?.id == clip);
}
