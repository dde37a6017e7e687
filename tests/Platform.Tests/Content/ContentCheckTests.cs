/*
 * Runs the content check over a folder with faults planted in records, a scene and a template. One
 * test reads the error list from the loader's Check; the other runs ContentCheck.Run on the same
 * files and reads its printed lines and return code. xUnit makes a new instance for each test, so
 * each gets its own folder, deleted in Dispose.
 */
using Platform.Content;

namespace Platform.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// The files hold nine faults in all. ContentAlarm in the scene throws from Awake, so waking
    /// the built objects would show up as a failure. The commas before closing brackets are
    /// accepted and are not among the faults.
    /// </summary>
    private readonly ContentFolder _folder = new ContentFolder()
        .Write("records/broken.json", """{"records": [""")
        .Write("records/steps.json", """
            {"records": [
              {"type": "ContentStep", "id": "s1", "stepId": 1},
              {"type": "ContentStep", "id": "s2", "next": "s3", "stepID": -2},
            ]}
            """)
        .Write("scenes/Street.json", """
            {"name": "Street", "objects": [
              {"name": "Alarm", "components": [{"type": "ContentAlarm"}]},
              {"name": "Mover", "components": [{"type": "ContentMover", "speed": -1, "buddy": "Nobody", "lives": "three"}]},
            ]}
            """)
        .Write("templates/Car.json", """
            {"id": "Car", "root": {"name": "Car", "components": [{"type": "Wheel"}, {"type": "ContentMover", "speed": -3}]}}
            """);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryProblemInEveryFileIsReportedWithoutWakingAnything()
    {
        var errors = _folder.Loader().Check();

        // The order is part of the check: the unparsable file, then bad names, values and
        // references by file path, then the negative numbers, again by path. Column 14 is one past
        // the 13 characters of broken.json.
        Assert.Equal(
            [
                "records/broken.json: line 1, column 14",
                "records/steps.json: $.records[0].stepId",
                "records/steps.json: $.records[1].next",
                "scenes/Street.json: $.objects[1].components[0].buddy",
                "scenes/Street.json: $.objects[1].components[0].lives",
                "templates/Car.json: $.root.components[0].type",
                "records/steps.json: $.records[1].stepID",
                "scenes/Street.json: $.objects[1].components[0].speed",
                "templates/Car.json: $.root.components[1].speed",
            ],
            errors.Select(e => $"{e.File}: {e.Where}"));
        Assert.Contains("did you mean \"stepID\"", errors[1].Message);
        Assert.Equal("unknown component type \"Wheel\"", errors[5].Message);
        Assert.Equal("must not be negative", errors[8].Message);
    }

    [Fact]
    public void TheCommandPrintsEachErrorAndFailsOnlyWhenThereIsOne()
    {
        var output = new StringWriter();

        var failed = ContentCheck.Run(_folder.Path, output, null, typeof(ContentCheckTests).Assembly);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, failed);
        // Nine errors at one line each, plus the summary line.
        Assert.Equal(10, lines.Length);
        Assert.Equal("scenes/Street.json: $.objects[1].components[0].lives: expected an integer, got \"three\"", lines[4]);
        Assert.StartsWith("9 content errors", lines[^1]);

        using var clean = new ContentFolder().Write("scenes/Empty.json", """{"name": "Empty", "objects": [{"name": "a"}]}""");
        Assert.Equal(0, ContentCheck.Run(clean.Path, TextWriter.Null, null, typeof(ContentCheckTests).Assembly));
        Assert.Equal(1, ContentCheck.Run(Path.Combine(clean.Path, "missing"), TextWriter.Null, null, typeof(ContentCheckTests).Assembly));
    }
}
