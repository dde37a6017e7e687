using Platform.Diagnostics;
using Platform.Text;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// Text is measured from the fonts' tables, without rendering; lines are fitted with those widths and
/// drawn with the rasterizer's glyphs, so the two must agree on the advance of every glyph with ink.
/// </summary>
public class GlyphMetricsTests
{
    [Fact]
    public unsafe void EveryGlyphAndAdvanceIsTheRasterizersAtTheLayoutSize()
    {
        var fonts = FontLocator.Find(null, null, DevLog.Silent);
        var metrics = GlyphMetrics.Load(fonts);
        Assert.NotNull(metrics);
        var checkedGlyphs = 0;
        for (var font = 0; font < metrics.Fonts.Count; font++)
        {
            var source = metrics.Fonts[font];
            var codes = new List<int>();
            for (var glyph = 0; glyph < metrics.GlyphCount; glyph++)
            {
                if (metrics.FontOf(glyph) == font)
                {
                    codes.Add(metrics.CodepointOf(glyph));
                }
            }
            var heightInEms = FontMetrics.Read(source.Bytes).HeightInEms;
            var loadSize = (int)MathF.Round(96 * heightInEms);
            var array = codes.ToArray();
            GlyphInfo* infos;
            fixed (byte* data = source.Bytes)
            fixed (int* cps = array)
            {
                infos = Raylib.LoadFontData(data, source.Bytes.Length, loadSize, cps, array.Length, FontType.Default);
            }
            try
            {
                for (var i = 0; i < array.Length; i++)
                {
                    // The rasterizer gives a glyph without ink (a space other than U+0020) no advance: the table's stands.
                    var info = infos[i];
                    if (info.Image.Data is not null && info.AdvanceX > 0)
                    {
                        Assert.True(info.AdvanceX / 96f == metrics.AdvanceOf(metrics.GlyphOf(array[i])),
                            $"U+{array[i]:X4} of {source.Path}: {info.AdvanceX / 96f} drawn, {metrics.AdvanceOf(metrics.GlyphOf(array[i]))} measured");
                        checkedGlyphs++;
                    }
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, array.Length);
            }
        }
        Assert.True(checkedGlyphs > 500, $"only {checkedGlyphs} glyphs");
    }
}
