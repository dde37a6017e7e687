/*
 * Pins what a content author is told when a file is wrong: which file, which place in it, and what
 * the fault is. The theory writes one faulty file from Cases beside valid ones and reads the
 * single error that Load throws. The other tests cover the order of errors across many files, and
 * when components check their own fields. The folder and the headless host are made anew for each
 * test or row, since xUnit builds a new instance every time.
 */
using Platform.Content;
using Platform.Hosting;

namespace Platform.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Gives the rows a record that exists: a list of "step-1" and "step-2" fails only at index 1,
    /// and a second "step-1" is a duplicate.
    /// </summary>
    private const string Base = """
        {"records": [{"type": "ContentStep", "id": "step-1"}]}
        """;

    private readonly ContentFolder _folder = new ContentFolder().Write("records/base.json", Base);
    private readonly HeadlessHost _headless = new();

    public void Dispose()
    {
        _headless.Dispose();
        _folder.Dispose();
    }

    /// <summary>A scene file whose first object is "a" with one ContentMover holding these fields.</summary>
    private static string Mover(string fields) => $$"""
        {"name": "Bad", "objects": [
          {"name": "a", "components": [{"type": "ContentMover", {{fields}}}]},
          {"name": "b", "children": [{"name": "c"}, {"name": "twin"}, {"name": "twin"}]},
        ]}
        """;

    /// <summary>
    /// The place of the component that Mover builds, so rows only add the field name, as in
    /// "$.objects[0].components[0].speed".
    /// </summary>
    private const string Field = "$.objects[0].components[0]";

    /// <summary>
    /// Each row is file, JSON, place and part of the message. Places are JSON paths once a file
    /// parses, and line and column, both counted from 1, when it does not. Columns count
    /// characters, not bytes: in the Persian row the second line has 32 characters before the stray
    /// quote, so the column is 33, though the 11 Persian letters take two bytes each in UTF-8.
    /// Object references are paths from the top of the scene, which is why "c" is not found
    /// although "b" has a child of that name.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // Wrong JSON types.
        {
            "scenes/Bad.json",
            """
            {"name": "Bad", "objects": [{"name": "a"}, {"name": "b"}, {"name": "c", "children": [{"name": "d", "components": [
              {"type": "SpriteRenderer"}, {"type": "ContentMover", "speed": "fast"}]}]}]}
            """,
            "$.objects[2].children[0].components[1].speed", "expected a number, got \"fast\""
        },
        { "scenes/Bad.json", Mover("\"lives\": 1.5"), Field + ".lives", "expected an integer, got 1.5" },
        { "scenes/Bad.json", Mover("\"flying\": \"yes\""), Field + ".flying", "expected true or false, got \"yes\"" },
        { "scenes/Bad.json", Mover("\"label\": 3"), Field + ".label", "expected a string, got 3" },
        { "scenes/Bad.json", Mover("\"target\": [1]"), Field + ".target", "expected [x, y], got a list of 1" },
        { "scenes/Bad.json", Mover("\"target\": [1, \"2\"]"), Field + ".target[1]", "expected a number, got \"2\"" },
        { "scenes/Bad.json", Mover("\"tint\": \"red\""), Field + ".tint", "expected a colour" },
        { "scenes/Bad.json", Mover("\"codes\": [1, \"two\"]"), Field + ".codes[1]", "expected an integer, got \"two\"" },
        { "scenes/Bad.json", Mover("\"notes\": \"a\""), Field + ".notes", "expected a list, got \"a\"" },
        { "scenes/Bad.json", Mover("\"mood\": \"Sad\""), Field + ".mood", "ContentMood has no value \"Sad\" (one of Calm, Happy, Angry)" },
        { "scenes/Bad.json", Mover("\"mood\": 7"), Field + ".mood", "ContentMood has no value 7" },
        { "scenes/Bad.json", Mover("\"optionalCount\": \"4\""), Field + ".optionalCount", "expected an integer, got \"4\"" },
        { "scenes/Bad.json", Mover("\"codes\": [null]"), Field + ".codes[0]", "expected an integer, got null" },

        // Unknown names.
        { "scenes/Bad.json", Mover("\"Speed\": 2"), Field + ".Speed", "ContentMover has no field \"Speed\" (did you mean \"speed\"?)" },
        { "scenes/Bad.json", Mover("\"home\": {\"wiat\": 2}"), Field + ".home.wiat", "ContentWaypoint has no field \"wiat\"" },
        { "scenes/Bad.json", Mover("\"speed\": 1, \"speed\": 2"), Field + ".speed", "\"speed\" is given twice" },
        {
            "scenes/Bad.json", """{"name": "Bad", "objects": [{"name": "a", "components": [{"type": "Mover"}]}]}""",
            "$.objects[0].components[0].type", "unknown component type \"Mover\""
        },
        {
            "scenes/Bad.json", """{"name": "Bad", "objects": [{"name": "a", "components": [{"type": "ContentStep"}]}]}""",
            "$.objects[0].components[0].type", "\"ContentStep\" is not a component type"
        },
        {
            "scenes/Bad.json", """{"name": "Bad", "objects": [{"name": "a", "components": [{"type": "ParticleEffect"}]}]}""",
            "$.objects[0].components[0].type", "\"ParticleEffect\" is ambiguous: Platform.Drawing.ParticleEffect, Platform.Tests.Twins.ParticleEffect"
        },
        { "records/more.json", """{"type": "Nope", "id": "x"}""", "$.type", "unknown record type \"Nope\"" },
        { "records/more.json", """{"type": "SpriteRenderer", "id": "x"}""", "$.type", "\"SpriteRenderer\" is not a record type" },
        { "records/more.json", """{"records": [{"id": "x"}]}""", "$.records[0]", "missing \"type\"" },
        { "scenes/Bad.json", """{"name": "Bad", "objects": [{"name": "a", "postion": [1, 2]}]}""", "$.objects[0].postion", "an object has no key \"postion\"" },
        { "scenes/Bad.json", """{"name": "Bad", "objects": [{"tag": "Player"}]}""", "$.objects[0]", "missing \"name\"" },

        // Dangling references.
        { "scenes/Bad.json", Mover("\"buddy\": \"b/nobody\""), Field + ".buddy", "no object \"b/nobody\" in this scene (nothing at \"b/nobody\")" },
        { "scenes/Bad.json", Mover("\"anchor\": \"c\""), Field + ".anchor", "no object \"c\" in this scene (nothing at \"c\")" },
        { "scenes/Bad.json", Mover("\"stops\": [\"b/twin\"]"), Field + ".stops[0]", "\"b/twin\" is ambiguous in this scene: 2 objects at \"b/twin\"" },
        { "scenes/Bad.json", Mover("\"sprite\": \"a\""), Field + ".sprite", "\"a\" has no SpriteRenderer" },
        { "scenes/Bad.json", Mover("\"home\": {\"marker\": \"b/c/d\"}"), Field + ".home.marker", "no object \"b/c/d\" in this scene (nothing at \"b/c/d\")" },
        { "scenes/Bad.json", Mover("\"step\": \"step-9\""), Field + ".step", "no record has the id \"step-9\"" },
        { "scenes/Bad.json", Mover("\"steps\": [\"step-1\", \"step-2\"]"), Field + ".steps[1]", "no record has the id \"step-2\"" },
        { "scenes/Bad.json", Mover("\"art\": \"step-1\""), Field + ".art", "\"step-1\" is a ContentStep, expected Art" },
        { "scenes/Bad.json", Mover("\"coin\": \"Car\""), Field + ".coin", "no template has the id \"Car\"" },
        {
            "templates/Bad.json",
            """{"id": "Bad", "root": {"name": "r", "components": [{"type": "ContentMover", "anchor": "r"}], "children": [{"name": "s"}]}}""",
            "$.root.components[0].anchor", "no object \"r\" in this template"
        },
        { "records/more.json", """{"type": "ContentStep", "id": "x", "spot": "a"}""", "$.spot", "a record cannot hold a Transform" },
        { "records/more.json", """{"type": "ContentStep", "id": "x", "next": "y"}""", "$.next", "no record has the id \"y\"" },

        // Duplicates, bad files, and what records find wrong with themselves.
        { "records/more.json", """{"records": [{"type": "ContentStep", "id": "step-1"}]}""", "$.records[0].id", "duplicate record id \"step-1\" (first in records/base.json)" },
        { "scenes/Bad.json", """{"name": "Street"}""", "$.name", "duplicate scene name \"Street\" (first in scenes/Another.json)" },
        { "records/more.json", """{"type": "ContentStep", "id": }""", "line 1, column 31", "not valid JSON" },
        { "records/more.json", "{\"type\": \"ContentStep\",\n \"missionText\": \"سکه کافی نیست\" \"id\": \"x\"}", "line 2, column 33", "not valid JSON" },
        { "records/more.json", """{"type": "ContentStep", "id": "neg", "stepID": -1}""", "$.stepID", "must not be negative" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMessageNamesTheFileAndThePlace(string file, string json, string where, string message)
    {
        // Another.json sorts before Bad.json, as base.json does before more.json. That order
        // decides which of two duplicates is blamed: the row's file gets the error, and the
        // earlier file is named as the first holder. Its "Street" scene is empty, so it adds no
        // fault of its own.
        _folder.Write("scenes/Another.json", """{"name": "Street", "objects": []}""").Write(file, json);

        // Load throws at a fault, unlike Check, which returns a list. The exception's Error keeps
        // file, place and text apart, while its own Message joins them as "file: place: text".
        var error = Assert.Throws<ContentException>(() => _folder.Loader().Load(_headless.Host));

        Assert.Equal(file, error.Error.File);
        Assert.Equal(where, error.Error.Where);
        Assert.Contains(message, error.Error.Message);
        Assert.StartsWith($"{file}: {where}: ", error.Message);
    }

    [Fact]
    public void BrokenFilesAreToldInTheOrderOfTheirPathsThoughTheyAreReadTogether()
    {
        // Forty valid files surround the broken ones, so the order of errors has many reads to
        // hold against. Their ids differ, or duplicates would add errors to the list.
        for (var i = 0; i < 40; i++)
        {
            _folder.Write($"records/good-{i:D2}.json", $$"""{"type": "ContentStep", "id": "good-{{i}}"}""");
        }
        // Written out of order on purpose: "c" before "a", and the art file last. The expected
        // list is sorted by path, so it can match neither the order of writing nor, by luck, a
        // single folder's listing.
        _folder.Write("records/c.json", "{").Write("records/a.json", "[1,").Write("art/z.json", "{\"type\": }");
        // The byte 0xFF cannot occur in UTF-8. It has to be written as raw bytes, because
        // WriteAllText would encode any text into valid UTF-8.
        File.WriteAllBytes(Path.Combine(_folder.Path, "records", "b.json"), [(byte)'"', 0xFF, (byte)'"']);

        var errors = _folder.Loader().Check();
        // Load must pick the same error that heads the list from Check, so the author sees the
        // same first fault whichever of the two is run.
        var first = Assert.Throws<ContentException>(() => _folder.Loader().Load(_headless.Host));

        Assert.Equal(["art/z.json", "records/a.json", "records/b.json", "records/c.json"], errors.Select(e => e.File));
        Assert.Contains("not valid UTF-8", errors[2].Message);
        Assert.Equal("art/z.json", first.Error.File);
    }

    [Fact]
    public void AComponentFindsFaultWithItselfWhenTheContentLoadsAndNotAgainInPlay()
    {
        // The negative speed is well-formed JSON of the right type, so only the component's own
        // check can refuse it. Load already does so, before any scene is opened.
        var bad = Assert.Throws<ContentException>(() => _folder.Write("scenes/Bad.json", Mover("\"speed\": -1")).Loader().Load(_headless.Host));
        Assert.Equal($"scenes/Bad.json: {Field}.speed: must not be negative", bad.Message);

        // Mover names its scene "Bad", so the name is swapped for the one LoadSceneNow asks for
        // below. The template gives a second way for a component to come into play.
        using var good = new ContentFolder()
            .Write("scenes/Good.json", Mover("\"speed\": 1").Replace("\"Bad\"", "\"Good\""))
            .Write("templates/Cart.json", """{"id": "Cart", "root": {"name": "Cart", "components": [{"type": "ContentMover"}]}}""");
        // A second host keeps the failed load above from touching the content and scenes used
        // here.
        using var play = new HeadlessHost();
        good.Loader().Load(play.Host);
        play.Host.Scenes.LoadSceneNow("Good");
        var cart = play.Host.Instantiate(play.Host.Content.Template("Cart")!, null, default);

        // Both ways into play are covered, a loaded scene and a template instance. A true flag
        // here would mean the check ran again on live objects, at a cost during play for content
        // that Load has already passed.
        Assert.False(play.Host.Scenes.Find("a")!.GetComponent<ContentMover>()!.WasChecked);
        Assert.False(cart.GetComponent<ContentMover>()!.WasChecked);
        // Only "Good" is open, so checking at load time leaves no extra scene behind.
        Assert.Single(play.Host.Scenes.loadedScenes);
    }
}
