using Game.Languages;
using Platform.Content;
using Platform.Hosting;

namespace Game.Delivery;

/// <summary>
/// What the person of one house says at the door as the parcel is handed over: a line of their own, or,
/// when it came quickly, one that gives the tip. Each list needs two lines at least, so that no line is
/// said twice in a row.
/// </summary>
public sealed class DoorLines : DataAsset, IContentValidator
{
    public List<string> lines = [];
    public List<string> tipLines = [];

    /// <summary>A line of the list in the language shown: its English is "DOOR ID.lines.N" or "DOOR ID.tipLines.N", from 1.</summary>
    public string Shown(GameHost host, bool tip, int index)
    {
        var said = tip ? tipLines : lines;
        if ((uint)index >= (uint)said.Count)
        {
            return "";
        }
        return GameLanguage.IsEnglish(host) ? GameLanguage.English(host, TextIdOf(tip, index)) ?? said[index] : said[index];
    }

    public string TextIdOf(bool tip, int index) => $"{id}.{(tip ? nameof(tipLines) : nameof(lines))}.{index + 1}";

    public void Validate(ContentErrorSink errors)
    {
        Check(errors, lines, nameof(lines));
        Check(errors, tipLines, nameof(tipLines));
    }

    private static void Check(ContentErrorSink errors, List<string> said, string field)
    {
        if (said.Count < 2)
        {
            errors.Error(field, "needs two lines at least, so that none is said twice in a row");
        }
        for (var i = 0; i < said.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(said[i]))
            {
                errors.Error($"{field}[{i}]", "is empty");
            }
        }
    }
}
