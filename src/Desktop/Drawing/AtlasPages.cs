using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The textures every drawing, picture and glyph is drawn from: a few large pages, filled in the order
/// things are drawn, so that what is drawn one after another comes from one page and goes to the screen
/// in one batch. A frame's pictures are laid out together (<see cref="LayOut"/>): in drawing order, in
/// runs that each fill a page, the last page only as tall as its run needs and some room to spare, for
/// a page costs its whole size in memory. What is first drawn later (the next letters of a line being
/// typed, a car) goes to that room, else to a small page of late-comers, until the next layout.
/// The world and the on-screen layouts fill pages of their own (the layouts' pictures and their text
/// share theirs). Each page keeps a white block that solid shapes are drawn from, so they need no page
/// of their own either.
/// </summary>
public sealed unsafe class AtlasPages : IDisposable
{
    public const int Side = 4096;

    /// <summary>The largest image a page takes: its side less the clear border around it.</summary>
    public const int MaxImageSide = Side - 2;

    private const int LateSide = 1024;
    private const int WhiteSide = 4;
    private const int HeightStep = 64;

    private readonly List<Page> _pages = [];
    private readonly Page?[] _last = new Page?[2];
    private readonly Page?[] _late = new Page?[2];
    private readonly List<(IAtlasImage Image, int X, int Y)> _run = [];
    private readonly List<IAtlasImage> _group = [];
    // Native, so that letting it go after a layout gives it back at once, with no collection.
    private byte* _scratch;
    private int _scratchBytes;
    private int _order;
    private bool _laidOut;

    public int Count => _pages.Count;

    /// <summary>Which pages what is asked for now goes to: the renderer says before each pass.</summary>
    public AtlasGroup Group { get; set; }

    /// <summary>Bytes of the pages.</summary>
    public long BytesAllocated { get; private set; }

    /// <summary>Images put in the late-comers' pages since the last layout (not those in the room left for them).</summary>
    public int LateImages { get; private set; }

    /// <summary>Where each page's white block is, for solid shapes drawn from it.</summary>
    public Dictionary<uint, Vector2> WhiteTexels { get; } = [];

    /// <summary>The first page's texture, where a frame's solid shapes start; the default texture while there is none.</summary>
    public uint FirstTexture => _pages.Count > 0 ? _pages[0].Texture.Id : Rlgl.GetTextureIdDefault();

    /// <summary>Numbers the pictures in the order a frame asks for them.</summary>
    public int NextOrder() => _order++;

    /// <summary>
    /// Lays out a frame's new images, each group in the order they were asked for: consecutive runs, each
    /// as long as fits one page (packed tallest first), then fills and uploads every image. The last page
    /// of a group keeps <paramref name="spareRows"/> rows free for what comes later.
    /// </summary>
    public void LayOut(List<IAtlasImage> images, int spareRows)
    {
        images.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var group in (ReadOnlySpan<AtlasGroup>)[AtlasGroup.World, AtlasGroup.Ui])
        {
            _group.Clear();
            foreach (var image in images)
            {
                if (image.Group == group)
                {
                    _group.Add(image);
                }
            }
            var start = 0;
            while (start < _group.Count)
            {
                var end = start + 1;
                while (end < _group.Count && Packs(start, end + 1, Side))
                {
                    end++;
                }
                Packs(start, end, Side);
                var height = end < _group.Count ? Side : RoundUp(UsedHeight() + spareRows);
                // The same places again, on the page's own packer: what comes later fits around them.
                var page = Open(group, Side, height);
                foreach (var (image, _, _) in _run)
                {
                    page.Packer.TryPlace(image.Width + 2, image.Height + 2, out var x, out var y);
                    Upload(page, x, y, image);
                }
                _last[(int)group] = page;
                start = end;
            }
        }
        _order = 0;
        FreeScratch();
        _laidOut = true;
    }

    /// <summary>
    /// The frame after a layout: what the layout read and baked through, and what the scene before let go, is
    /// given back to the system, not kept as the process's peak. Not in the layout's own frame, so that the
    /// first frame (and the first of each new scene) is shown without waiting for the collection.
    /// </summary>
    public void GiveBackAfterLayout()
    {
        if (!_laidOut)
        {
            return;
        }
        _laidOut = false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBack();
    }

    /// <summary>An image first drawn after the layout: into the room left in its group's last page, else its page of late-comers.</summary>
    public void PutLate(IAtlasImage image)
    {
        var w = image.Width + 2;
        var h = image.Height + 2;
        var page = _last[(int)image.Group];
        int x, y;
        if (page is not null && page.Packer.TryPlace(w, h, out x, out y))
        {
            Upload(page, x, y, image);
            return;
        }
        if (w > LateSide || h > LateSide)
        {
            // Too large to share: a page of its own size, the white block beside it.
            page = Open(image.Group, w + WhiteSide, Math.Max(h, WhiteSide));
            page.Packer.TryPlace(w, h, out x, out y);
            Upload(page, x, y, image);
            LateImages++;
            return;
        }
        page = _late[(int)image.Group];
        if (page is null || !page.Packer.TryPlace(w, h, out x, out y))
        {
            page = _late[(int)image.Group] = Open(image.Group, LateSide, LateSide);
            page.Packer.TryPlace(w, h, out x, out y);
        }
        Upload(page, x, y, image);
        LateImages++;
    }

    /// <summary>Lets every page go; whatever was put in them must be put again.</summary>
    public void Clear()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }
        _pages.Clear();
        Array.Clear(_last);
        Array.Clear(_late);
        WhiteTexels.Clear();
        BytesAllocated = 0;
        LateImages = 0;
        _order = 0;
    }

    public void Dispose()
    {
        Clear();
        FreeScratch();
    }

    /// <summary>Whether the group's images from start to end (not included) fit one page; their places are in the run.</summary>
    private bool Packs(int start, int end, int side)
    {
        _run.Clear();
        for (var i = start; i < end; i++)
        {
            _run.Add((_group[i], 0, 0));
        }
        _run.Sort(static (a, b) => b.Image.Height.CompareTo(a.Image.Height));
        var packer = new SkylinePacker(side, side);
        packer.TryPlace(WhiteSide, WhiteSide, out _, out _);
        for (var i = 0; i < _run.Count; i++)
        {
            var image = _run[i].Image;
            if (!packer.TryPlace(image.Width + 2, image.Height + 2, out var x, out var y))
            {
                return false;
            }
            _run[i] = (image, x, y);
        }
        return true;
    }

    private int UsedHeight()
    {
        var top = WhiteSide;
        foreach (var (image, _, y) in _run)
        {
            top = Math.Max(top, y + image.Height + 2);
        }
        return top;
    }

    private Page Open(AtlasGroup group, int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page(texture, new SkylinePacker(width, height), group);
        page.Packer.TryPlace(WhiteSide, WhiteSide, out _, out _);
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        Write(texture, 0, 0, white, WhiteSide, WhiteSide);
        WhiteTexels[id] = new Vector2(WhiteSide / 2f / width, WhiteSide / 2f / height);
        _pages.Add(page);
        BytesAllocated += (long)width * height * 4;
        return page;
    }

    /// <summary>The image inside a clear frame one texel wide (a page's texels hold anything until written), and where it went.</summary>
    private void Upload(Page page, int x, int y, IAtlasImage image)
    {
        var width = image.Width;
        var height = image.Height;
        var rowBytes = (width + 2) * 4;
        var size = rowBytes * (height + 2);
        if (_scratchBytes < size)
        {
            var bytes = Math.Max(size, _scratchBytes * 2);
            FreeScratch();
            _scratch = (byte*)NativeMemory.Alloc((nuint)bytes);
            _scratchBytes = bytes;
        }
        var framed = new Span<byte>(_scratch, size);
        framed.Clear();
        // Filled tightly at the start, then each row moved to its place in the frame, the last first.
        image.Fill(framed[..(width * height * 4)]);
        for (var row = height - 1; row >= 0; row--)
        {
            framed.Slice(row * width * 4, width * 4).CopyTo(framed.Slice((row + 1) * rowBytes + 4, width * 4));
        }
        framed[..rowBytes].Clear();
        for (var row = 1; row <= height; row++)
        {
            framed.Slice(row * rowBytes, 4).Clear();
            framed.Slice(row * rowBytes + rowBytes - 4, 4).Clear();
        }
        Write(page.Texture, x, y, framed, width + 2, height + 2);
        var w = (float)page.Texture.Width;
        var h = (float)page.Texture.Height;
        image.Placed(new AtlasSlot(page.Texture.Id, (x + 1f) / w, (y + 1f) / h, (x + 1f + width) / w, (y + 1f + height) / h));
    }

    private void FreeScratch()
    {
        NativeMemory.Free(_scratch);
        _scratch = null;
        _scratchBytes = 0;
    }

    private static int RoundUp(int height) => Math.Min(Side, (height + HeightStep - 1) / HeightStep * HeightStep);

    private static void Write(Texture2D texture, int x, int y, ReadOnlySpan<byte> rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, width, height), pixels);
        }
    }

    private sealed record Page(Texture2D Texture, SkylinePacker Packer, AtlasGroup Group);
}
