/*
 * Writes one faulty file into a temporary content folder, runs the loader's Check over it and
 * compares the single error that comes back by file, place and message. Check needs no host, so
 * nothing is loaded or played here. The faults are numbers beyond the drawing range, bones that do
 * not form a proper chain, and bytes that are not UTF-8.
 */
using System.Text;
using Platform.Content;

namespace Platform.Tests.Content;

/// <summary>Drawings, rigs and files that would load but show wrong: each a content error at its place.</summary>
public sealed class DrawingCheckTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private const string Range = "is outside the range of a drawing (-10000 to 10000)";

    /// <summary>
    /// Holds the shape, the place and the message. The place stops at the field, or at the point
    /// within a list: the third point [0, -20000] is reported at points[2], without saying which of
    /// its two numbers is wrong. The message does quote that number, in the form a float prints, so
    /// 1e29 comes back as 1E+29.
    /// </summary>
    public static TheoryData<string, string, string> Drawings => new()
    {
        { """{"kind": "Rect", "center": [1e29, 0], "size": [1, 1]}""", "$.shapes[0].center", "1E+29 " + Range },
        { """{"kind": "Polygon", "points": [[0, 0], [1, 0], [0, -20000]]}""", "$.shapes[0].points[2]", "-20000 " + Range },
        { """{"kind": "Ellipse", "size": [2, 12000]}""", "$.shapes[0].size", "12000 " + Range },
        { """{"kind": "Circle", "radius": 0.5, "strokeWidth": -3e38}""", "$.shapes[0].strokeWidth", "-3E+38 " + Range },
        { """{"kind": "Rect", "size": [1, 1], "rotation": 1e12}""", "$.shapes[0].rotation", "1E+12 " + Range },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void ANumberNoDrawingHasIsRefusedWhereItIsWritten(string shape, string where, string message)
    {
        _folder.Write("art/sign.json", $$"""{"type": "Art", "id": "sign", "shapes": [{{shape}}]}""");

        // Exactly one error is allowed, so the rest of the shape must be valid or the case would
        // fail for another reason.
        var error = Assert.Single(_folder.Loader().Check());

        Assert.Equal(new ContentError("art/sign.json", where, message), error);
    }

    /// <summary>The bones (and motions) of a rig record, as written after its id.</summary>
    public static TheoryData<string, string, string> Rigs => new()
    {
        {
            "[{'name': 'body'}, {'name': 'arm', 'parent': 'torso'}]",
            "$.bones[1].parent", "names no bone of this rig: \"torso\""
        },
        {
            "[{'name': 'arm', 'parent': 'body'}, {'name': 'body'}]",
            "$.bones[0].parent", "\"body\" is this bone or listed after it: a bone hangs from one listed before it"
        },
        { "[{'name': 'body'}, {'name': 'body'}]", "$.bones[1].name", "the bone \"body\" is named twice (first as bones[0])" },
        { "[{'name': 'body'}, {'parent': 'body'}]", "$.bones[1].name", "a bone needs a name" },
        {
            "[{'name': 'body'}], 'clips': [{'name': 'walk', 'channels': [{'bone': 'leg', 'rotate': 20}]}]",
            "$.clips[0].channels[0].bone", "names no bone of this rig: \"leg\""
        },
        { "[{'name': 'body', 'pivot': [0, 3e30]}]", "$.bones[0].pivot", "3E+30 " + Range },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void ARigWhoseBonesDoNotHangTogetherIsRefused(string bones, string where, string message)
    {
        // The rows use single quotes to stay readable and become JSON here. A row brings its own
        // closing bracket, which lets one go on with a "clips" list after the bones.
        _folder.Write("rigs/amir.json", $$"""{"type": "Rig", "id": "amir", "bones": {{bones.Replace('\'', '"')}}}""");

        var error = Assert.Single(_folder.Loader().Check());

        Assert.Equal(new ContentError("rigs/amir.json", where, message), error);
    }

    /// <summary>
    /// Bytes count from 1 within the line. The word ends at byte 19, so 0xFF is reported at 20. In
    /// the second case 0xD8 0xB3 is a whole letter at 20 and 21, and the lone 0xD9 is bad at 22.
    /// The third is refused at its first byte, 20.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, "line 2, byte 20")]
    [InlineData(new byte[] { 0xD8, 0xB3, 0xD9 }, "line 2, byte 22")]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, "line 2, byte 20")]
    public void AFileThatIsNotUTF8TextIsRefusedWithThePlaceOfItsFirstBadByte(byte[] bad, string where)
    {
        // Written as raw bytes, because text encoded as UTF-8 could not hold these sequences.
        // WriteAllBytes makes no folder, so that comes first.
        var path = Path.Combine(_folder.Path, "art", "sign.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // After a Persian word (bytes 12 to 19 of its line), a byte that is no text: a file saved in a code page,
        // a letter cut in half, a surrogate written as UTF-8.
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes("{\"type\": \"Art\", \"id\": \"sign\",\n \"image\": \"سلام"), .. bad, .. "\"}"u8]);

        var error = Assert.Single(_folder.Loader().Check());

        Assert.Equal(new ContentError("art/sign.json", where, "not valid UTF-8 text (a file saved in another encoding?)"), error);
    }
}
