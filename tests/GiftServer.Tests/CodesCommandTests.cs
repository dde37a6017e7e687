/*
 * Runs CodesCommand in process against a database file in a temporary folder and checks the result
 * from two sides: the exit code and captured text, and what SqliteGiftStore then reads from the
 * same file. xUnit makes a new instance for each case, so each has a folder and database of its
 * own.
 */
using GiftServer;

namespace GiftServer.Tests;

public sealed class CodesCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gift-codes-test-").FullName;

    private string Database => Path.Combine(_folder, "gifts.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and Windows refuses to
        // delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void CodesAreAddedListedAndDisabled()
    {
        // A --reason belongs to the --gift before it, and a second one adds a line: the two here
        // are stored joined by a newline and listed joined by " / ". Gift 702:0 has none, so it is
        // listed bare. No database exists yet, so this first command also brings in the demo
        // codes.
        Assert.Equal(0, Run(out _, out _, "add", "*1404#", "--gift", "-1:500", "--reason", "عیدی", "--reason", "سال نو مبارک",
            "--gift", "702:0", "--max", "100", "--per-player", "1"));
        Assert.Equal(0, Run(out _, out _, "disable", "*55#"));

        Assert.Equal(0, Run(out string listing, out _, "list"));

        string[] lines = listing.TrimEnd('\n').Split('\n');
        // The demo codes plus the one added; *55#, a demo code, is listed first and the new code
        // last.
        Assert.Equal(DemoCodes.All.Count + 1, lines.Length);
        Assert.Equal("*55#\tdisabled\tredeemed 0, 1 per player\t-1:500 \"هدیه‌ی شروع کار / برای اولین روزت در محله\"", lines[0]);
        Assert.Equal("*1404#\tactive\tredeemed 0/100, 1 per player\t-1:500 \"عیدی / سال نو مبارک\"; 702:0", lines[^1]);
        CodeSummary added = new SqliteGiftStore(Database).ListCodes()[^1];
        Assert.Equal([new Gift(-1, 500, "عیدی\nسال نو مبارک"), new Gift(702, 0, "")], added.Gifts);
    }

    /// <summary>
    /// Exit code 2 is for arguments that are wrong in themselves, 1 for well-formed ones that fail
    /// on what exists: an unknown code, a code already there, a missing file.
    /// </summary>
    [Theory]
    [InlineData(2, "nothing")]
    [InlineData(2, "add")]
    [InlineData(2, "add", "*9#")]
    [InlineData(2, "add", "9#", "--gift", "-1:5")]
    [InlineData(2, "add", "*9#x", "--gift", "-1:5")]
    [InlineData(2, "add", "*123456789012345678901", "--gift", "-1:5")]
    [InlineData(2, "add", "*9#", "--gift", "-1")]
    [InlineData(2, "add", "*9#", "--gift", "coins:5")]
    [InlineData(2, "add", "*9#", "--gift", "-1:99999999999")]
    [InlineData(2, "add", "*2#", "--gift", "-1:-500")]
    [InlineData(2, "add", "*2#", "--gift", "-1:5", "--reason", "a", "--reason", "b", "--reason", "c")]
    [InlineData(2, "add", "*2#", "--gift", "-1:5", "--reason", "هدیه‌ای برای روزهای خوب محله، از طرف همه‌ی همسایه‌ها و دوستانت، با آرزوی سالی پر از خوشی")]
    [InlineData(2, "add", "*2#", "--gift", "-1:5", "--gift", "99:3")]
    [InlineData(2, "add", "*9#", "--reason", "first", "--gift", "-1:5")]
    [InlineData(2, "add", "*9#", "--gift", "-1:5", "--reason", "--- ends the gift")]
    [InlineData(2, "add", "*9#", "--gift", "-1:5", "--max", "0")]
    [InlineData(2, "add", "*9#", "--gift", "-1:5", "--per-player", "many")]
    [InlineData(2, "add", "*9#", "*10#", "--gift", "-1:5")]
    [InlineData(2, "add", "*9#", "--gift", "-1:5", "--colour", "red")]
    [InlineData(2, "add", "*9#", "--gift")]
    [InlineData(2, "disable")]
    [InlineData(1, "disable", "*404#")]
    [InlineData(1, "add", "*55#", "--gift", "-1:5")]
    [InlineData(2, "list", "--db", "Host=127.0.0.1;Database=gifts;Password=hunter2")]
    [InlineData(2, "list", "--db", "x.db", "--db-file", "y")]
    [InlineData(2, "import")]
    [InlineData(1, "import", "/no/such/codes.json")]
    public void AWrongCommandSaysWhyAndChangesNothing(int exitCode, params string[] args)
    {
        // Seeded beforehand, so adding *55# meets an existing code and the last check has a known
        // set to compare with.
        using (var store = new SqliteGiftStore(Database))
        {
            store.Migrate(seedDemoCodes: true);
        }

        Assert.Equal(exitCode, Run(out string output, out string errors, args));

        Assert.Equal("", output);
        Assert.NotEqual("", errors.Trim());
        // Order does not matter here, but strict makes an extra code fail as well as a missing
        // one.
        Assert.Equivalent(DemoCodes.All.Select(c => c.Code), new SqliteGiftStore(Database).ListCodes().Select(c => c.Code), strict: true);
    }

    [Fact]
    public void ANewDatabaseCanStartWithoutTheDemoCodes()
    {
        Assert.Equal(0, Run(out string listing, out _, "list", "--no-demo-codes"));

        Assert.Equal("", listing);
    }

    /// <summary>
    /// Line ends of the output are made "\n" so that exact comparisons hold on Windows too; errors
    /// are only checked for being non-blank and stay as written.
    /// </summary>
    private int Run(out string output, out string errors, params string[] args)
    {
        using var outWriter = new StringWriter();
        using var errWriter = new StringWriter();
        int code = CodesCommand.Run(args, Database, outWriter, errWriter);
        output = outWriter.ToString().Replace("\r\n", "\n", StringComparison.Ordinal);
        errors = errWriter.ToString();
        return code;
    }
}
