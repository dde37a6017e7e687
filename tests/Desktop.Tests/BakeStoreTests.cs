using System.Numerics;
using Desktop.Drawing;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Tests.Storage;

namespace Desktop.Tests;

/// <summary>Baked pictures kept between runs in a folder of the test's own.</summary>
public sealed class BakeStoreTests : IDisposable
{
    private const int Width = 8;
    private const int Height = 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-bakes-").FullName;
    /// <summary>
    /// 128 bytes, four per pixel: each fifth is 200 and the rest equal their index, so 0, 1, 5 give
    /// 200, 1, 200. No byte is zero, so an untouched read buffer differs everywhere.
    /// </summary>
    private readonly byte[] _pixels = [.. Enumerable.Range(0, Width * Height * 4).Select(i => (byte)(i % 5 == 0 ? 200 : i))];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ABakeKeptByOneRunIsReadByTheNext()
    {
        var art = Drawing();
        using (var first = new BakeStore(_folder, DevLog.Silent))
        {
            // The folder is still empty, so this read must fail; it is asked of the first store
            // and leaves the second one's counts alone.
            Assert.False(first.TryRead(first.KeyOf(art, 40f), Width, Height, new byte[_pixels.Length]));
            first.Write(first.KeyOf(art, 40f), Width, Height, _pixels);
        }

        using var next = new BakeStore(_folder, DevLog.Silent);
        var read = new byte[_pixels.Length];
        // The same drawing loaded again is another object with the same shapes.
        Assert.True(next.TryRead(next.KeyOf(Drawing(), 40f), Width, Height, read));
        Assert.Equal(_pixels, read);
        Assert.Equal((1, 0), (next.Hits, next.Misses));
    }

    [Fact]
    public void AColdBakeHoldsTheCopiesOfPicturesWaitingForTheirWritesWithinItsBudget()
    {
        const int Side = 512;
        var pixels = new byte[Side * Side * 4];
        new Random(5).NextBytes(pixels);
        using (var store = new BakeStore(_folder, DevLog.Silent, writeBudget: 3L * Side * Side * 4))
        {
            // Faster than they can be packed, hashed and written: the later ones wait.
            for (var i = 0; i < 24; i++)
            {
                store.Write($"picture-{i}", Side, Side, pixels);
            }
            Assert.InRange(store.MostUnwrittenBytes, Side * Side * 4, 3L * Side * Side * 4);
        }
        Assert.Equal(24, Directory.GetFiles(_folder, "*.bake").Length);
    }

    /// <summary>
    /// The key is made of the drawing, its density and the renderer's version alone, so every build of the game
    /// names the same bake alike and a rebuilt game starts warm. Had the build's identity a part in it, this
    /// value, written down once, would not be met by the next build. A new <see cref="BakeStore.RendererVersion"/>
    /// is meant to change it: write the new value down with it.
    /// </summary>
    [Fact]
    public void TheKeyOfADrawingIsTheSameInEveryBuild()
    {
        using var store = new BakeStore(null, DevLog.Silent);

        Assert.Equal("d59358667b18743d9772cba90b0d028318bc875e66725f953ca449307d9a9c8f", store.KeyOf(Drawing(), 40f));
    }

    /// <summary>
    /// Each row changes one thing against Drawing() at density 40; the first leaves the shapes
    /// alone and changes only the density.
    /// </summary>
    public static TheoryData<string, Action<Art>, float> Changes => new()
    {
        { "another density", _ => { }, 40.5f },
        { "a colour changed", a => a.shapes[0].fill = new Color(0f, 0f, 0f), 40f },
        { "a point moved", a => a.shapes[1].points[2] = new Vector2(3f, 1.01f), 40f },
        { "a stroke added", a => a.shapes[1].strokeWidth = 0.1f, 40f },
        { "a shape more", a => a.shapes.Add(new ArtShape { kind = ShapeKind.Circle, radius = 0.2f }), 40f },
        { "the shapes in another order", a => a.shapes.Reverse(), 40f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WhatTheBakeComesFromChangesItsKey(string change, Action<Art> make, float density)
    {
        using var store = new BakeStore(null, DevLog.Silent);
        var changed = Drawing();
        make(changed);

        // Two separate but equal drawings must share a key first; without this, keys that differed
        // on every call would pass the next check.
        Assert.Equal(store.KeyOf(Drawing(), 40f), store.KeyOf(Drawing(), 40f));
        Assert.True(store.KeyOf(Drawing(), 40f) != store.KeyOf(changed, density), change);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", file => file[..(file.Length - 3)] },
        { "empty", _ => [] },
        { "another magic", file => [0, .. file[1..]] },
        { "another size", file => [.. file[..4], 9, 0, 0, 0, .. file[8..]] },
        // The runs still make the picture: only the header's hash of them tells.
        { "a colour changed under a good header", file => [.. file[..^1], (byte)(file[^1] ^ 0x55)] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsTakenForNoneAndRemoved(string damage, Func<byte[], byte[]> spoil)
    {
        var art = Drawing();
        string key;
        using (var first = new BakeStore(_folder, DevLog.Silent))
        {
            key = first.KeyOf(art, 40f);
            first.Write(key, Width, Height, _pixels);
        }
        // Relies on the store naming its file after the key with .bake added; ReadAllBytes throws
        // if no such file was written.
        var path = Path.Combine(_folder, key + ".bake");
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        using var next = new BakeStore(_folder, DevLog.Silent);
        Assert.False(next.TryRead(key, Width, Height, new byte[_pixels.Length]), damage);
        Assert.False(File.Exists(path), damage);
    }

    /// <summary>What is not a regular file where a bake should be is not opened (a pipe would wait, /dev/zero never ends).</summary>
    [Theory]
    [InlineData("named pipe", false)]
    [InlineData("/dev/zero", false)]
    [InlineData("link to a named pipe", false)]
    [InlineData("socket", false)]
    [InlineData("huge file", false)]
    [InlineData("folder", true)]
    public async Task SomethingOtherThanAFileWhereABakeShouldBeIsNeverOpenedAndIsTakenAway(string kind, bool left)
    {
        using var store = new BakeStore(_folder, DevLog.Silent);
        var key = store.KeyOf(Drawing(), 40f);
        var path = Path.Combine(_folder, key + ".bake");
        SpecialFiles.Make(kind, path, 1L << 32);

        var read = await Task.Run(() => store.TryRead(key, Width, Height, new byte[_pixels.Length])).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(read, kind);
        Assert.Equal(left, Path.Exists(path));
        Assert.True(File.Exists("/dev/zero"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenWarnsOnceAndLosesNothingButTime()
    {
        // A plain file stands where the folder should be, so nothing can be created beneath it.
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var log = new DevLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        using (var store = new BakeStore(blocked, log))
        {
            store.Write(store.KeyOf(Drawing(), 40f), Width, Height, _pixels);
            // Density 41 gives a second key, so two separate writes fail while a single warning is
            // expected.
            store.Write(store.KeyOf(Drawing(), 41f), Width, Height, _pixels);
            Assert.False(store.TryRead(store.KeyOf(Drawing(), 40f), Width, Height, new byte[_pixels.Length]));
        }
        // Comes after the store is disposed, so that what it posted to the log has reached the
        // sink before the lines are counted.
        log.WritePosted();

        Assert.Equal(1, lines.Count(LogLevel.Warning));
        Assert.StartsWith($"Baked pictures cannot be kept in {blocked}: ", lines.Lines[0].Text);
    }

    /// <summary>
    /// Builds new objects on each call, so a change made to one drawing cannot reach the one it is
    /// compared with.
    /// </summary>
    private static Art Drawing() => new()
    {
        shapes =
        [
            new ArtShape { kind = ShapeKind.Rect, center = new Vector2(0f, 1f), size = new Vector2(2f, 2f), fill = new Color(0.8f, 0.4f, 0.2f, 1f) },
            new ArtShape { kind = ShapeKind.Polygon, points = [new(0f, 0f), new(1f, 2f), new(3f, 1f)], fillBottom = Color.White },
        ],
    };
}
