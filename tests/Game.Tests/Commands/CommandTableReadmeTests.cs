using System.Text.RegularExpressions;
using Game.Dialogue.Commands;
using Game.Tests.Content;

namespace Game.Tests.Commands;

/// <summary>content/README.md gives authors every command of the table, in its order, with an example that runs as that command.</summary>
public partial class CommandTableReadmeTests
{
    [Fact]
    public void TheReadmeListsEveryRowOfTheCommandTableInItsOrderWithAnExampleItAccepts()
    {
        var readme = File.ReadAllLines(Path.Combine(ShippedContent.Folder(), "README.md"));
        var listed = readme.Select(l => CommandRow().Match(l)).Where(m => m.Success).ToList();

        Assert.Equal(DialogueCommandTable.Rows.Select(r => r.Key), listed.Select(m => m.Groups["key"].Value));
        foreach (var row in listed)
        {
            var example = row.Groups["example"].Value;
            Assert.Same(DialogueCommandTable.Find(row.Groups["key"].Value), DialogueCommandTable.Find(example));
            Assert.Null(DialogueCommandTable.CheckLineKey(example));
        }
    }

    // "| `KEY` | arguments | `EXAMPLE` | what it does |"
    [GeneratedRegex(@"^\| `(?<key>[A-Z_:]+)` \|[^|]*(?:\\\|[^|]*)*\| `(?<example>[^`]+)` \|")]
    private static partial Regex CommandRow();
}
