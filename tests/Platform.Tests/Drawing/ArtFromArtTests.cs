/*
 * Checks drawings that name another in basedOn and take its shapes, with some colours swapped by
 * recolor and the others multiplied by shade. The base house is written to the folder before a
 * test starts; a test adds a file of derived drawings and loads both into a headless host. One
 * test follows a chain of two derivations through to the colours, the other expects Load to throw.
 */
using Platform.Content;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Tests.Content;

namespace Platform.Tests.Drawing;

/// <summary>Drawings made from other drawings in other light: colours swapped, the rest shaded.</summary>
public sealed class ArtFromArtTests : IDisposable
{
    /// <summary>
    /// The glass in the second shape is half transparent, which shows whether a swapped colour
    /// keeps the opacity it had.
    /// </summary>
    private const string House = """
        {"type": "Art", "id": "house", "shapes": [
          {"kind": "Rect", "center": [1, 2], "size": [4, 3], "fill": "#C06040", "fillBottom": "#804020", "stroke": "#FFFFFF80", "strokeWidth": 0.1},
          {"kind": "Circle", "center": [0, 3], "radius": 0.5, "fill": "#B7DDEA80"},
        ]}
        """;

    private readonly ContentFolder _folder = new ContentFolder().Write("art/house.json", House);
    private readonly HeadlessHost _headless = new();

    public void Dispose()
    {
        _headless.Dispose();
        _folder.Dispose();
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>A colour multiplied by a shade, its opacity kept.</summary>
    private static Color Shaded(string hex, string shade) => Hex(hex) * (Hex(shade) with { a = 1f });

    [Fact]
    public void AnEveningHouseHasTheSameShapesWithItsGlassLitAndEverythingElseShaded()
    {
        // house_night is listed before house_dusk, the drawing it is made from, so the loader
        // cannot simply build records in the order they stand.
        _folder.Write("art/dusk.json", """
            {"records": [
              {"type": "Art", "id": "house_night", "basedOn": "house_dusk", "shade": "#808080"},
              {"type": "Art", "id": "house_dusk", "basedOn": "house", "shade": "#8080FF", "recolor": [{"from": "#B7DDEA", "to": "#FFE0A0"}]},
            ]}
            """).Loader().Load(_headless.Host);
        var content = _headless.Host.Content;

        var plain = content.Get<Art>("house")!.shapes;
        var dusk = content.Get<Art>("house_dusk")!.shapes;
        var night = content.Get<Art>("house_night")!.shapes;

        Assert.Equal(2, dusk.Count);
        Assert.Equal((plain[0].center, plain[0].size, plain[0].strokeWidth), (dusk[0].center, dusk[0].size, dusk[0].strokeWidth));
        // The shade #8080FF halves red and green and leaves blue: (0.753, 0.376, 0.251) becomes
        // about (0.378, 0.189, 0.251).
        Assert.Equal(Shaded("#C06040", "#8080FF"), dusk[0].fill);
        Assert.Equal(Shaded("#804020", "#8080FF"), dusk[0].fillBottom);
        Assert.Equal(Shaded("#FFFFFF80", "#8080FF"), dusk[0].stroke);
        // The swap matches #B7DDEA although the shape's fill has an alpha of 0x80. The new colour
        // takes over that alpha, about 0.502, and is not shaded, so the glass looks lit.
        Assert.Equal(Hex("#FFE0A0").WithAlpha(0x80 / 255f), dusk[1].fill);
        // Made from a drawing that is itself made from one, whatever order they are read in.
        Assert.Equal(dusk[1].fill * Hex("#808080"), night[1].fill);
        // The base must keep its own colours; shapes shared with the derived drawings would show
        // their shade here.
        Assert.Equal(Hex("#C06040"), plain[0].fill);
        Assert.Equal(content.Get<Art>("house")!.Bounds(), content.Get<Art>("house_night")!.Bounds());
    }

    /// <summary>
    /// The three refusals: two drawings based on each other, a derived drawing that also lists
    /// shapes, and a base that is a picture file and so has no shape colours to change.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Art", "id": "a", "basedOn": "b"}, {"type": "Art", "id": "b", "basedOn": "a"}""", "the drawings are made from each other in a circle")]
    [InlineData("""{"type": "Art", "id": "a", "basedOn": "house", "shapes": [{"kind": "Circle", "radius": 1}]}""", "a drawing made from another has no shapes or picture of its own")]
    [InlineData("""{"type": "Art", "id": "photo", "image": "photo.png"}, {"type": "Art", "id": "a", "basedOn": "photo"}""", "a picture file cannot be recoloured")]
    public void ADrawingThatCannotBeMadeFromItsBaseIsAnError(string records, string message)
    {
        _folder.Write("art/bad.json", $$"""{"records": [{{records}}]}""");

        // Load stops with an exception that carries one error, and Throws accepts that exact type
        // only.
        var error = Assert.Throws<ContentException>(() => _folder.Loader().Load(_headless.Host));

        Assert.Equal("art/bad.json", error.Error.File);
        // Only the end of the place is compared, as the faulty record is not at the same index in
        // the three cases: the photo comes first in the last one.
        Assert.EndsWith(".basedOn", error.Error.Where);
        Assert.Contains(message, error.Error.Message);
    }
}
