/*
 * Checks that reading content again into a running host is all or nothing. The constructor loads a
 * folder with one step record and one scene, opens the scene and runs a frame; a test then
 * rewrites a file and calls Reload, which returns its errors as a list. Good content must swap
 * both records and scene objects, while bad content must leave the very same instances in place.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A street whose mover names a step record, loaded, then read again from its folder while it plays.</summary>
public sealed class ContentReloadTests : IDisposable
{
    private const string Street = """{"name": "Street", "objects": [{"name": "Mover", "components": [{"type": "ContentMover", "step": "step-1"}]}]}""";

    /// <summary>
    /// Field initialisers run before the constructor body, so both files are on disk when the
    /// constructor loads them.
    /// </summary>
    private readonly ContentFolder _folder = new ContentFolder()
        .Write("steps.json", Steps("دم در"))
        .Write("scenes/Street.json", Street);

    private readonly HeadlessHost _headless = new();

    public ContentReloadTests()
    {
        _folder.Loader().Load(Host);
        Host.Scenes.LoadSceneNow("Street");
        _headless.Step();
    }

    private GameHost Host => _headless.Host;

    public void Dispose()
    {
        _headless.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The extra text lands right after the first record's closing brace, so it must bring its own
    /// leading comma.
    /// </summary>
    private static string Steps(string mission, string extra = "") =>
        $$"""{"records": [{"type": "ContentStep", "id": "step-1", "stepID": 1, "missionText": "{{mission}}"}{{extra}}]}""";

    private ContentMover Mover() => Host.Scenes.FindComponent<ContentMover>()!;

    [Fact]
    public void GoodContentReplacesEveryRecordAndOpensThePlayingSceneAgainAndOnlyWhatTheFolderHoldsIsLeft()
    {
        _folder.Write("steps.json", Steps("سر کوچه", """, {"type": "ContentStep", "id": "step-2", "stepID": 2}"""));
        _folder.Loader().Reload(Host);
        // Fetched after the first reload, because a reload opens the scene again and an earlier
        // mover would already be gone.
        var old = Mover();
        _folder.Write("steps.json", Steps("نانوایی"));

        var errors = _folder.Loader().Reload(Host);

        Assert.Empty(errors);
        Assert.False(old.Exists());
        Assert.Equal("Street", Host.Scenes.activeScene?.name);
        Assert.Equal("نانوایی", Mover().step?.missionText);
        // The new mover must hold the instance the content store now hands out, not a copy with
        // equal text.
        Assert.Same(Host.Content.Get<ContentStep>("step-1"), Mover().step);
        Assert.Null(Host.Content.Get<ContentStep>("step-2"));
    }

    /// <summary>
    /// One case for each way to fail: text where a number belongs, a reference to an id no record
    /// has, and a number that reads well but that ContentStep.Validate refuses.
    /// </summary>
    [Theory]
    [InlineData("steps.json", """{"records": [{"type": "ContentStep", "id": "step-1", "stepID": "one"}]}""", "$.records[0].stepID")]
    [InlineData("scenes/Street.json", """{"name": "Street", "objects": [{"name": "Mover", "components": [{"type": "ContentMover", "step": "step-9"}]}]}""", "$.objects[0].components[0].step")]
    [InlineData("steps.json", """{"records": [{"type": "ContentStep", "id": "step-1", "stepID": -1}]}""", "$.records[0].stepID")]
    public void BrokenContentIsRefusedWithItsFileAndPlaceAndTheOldPlaysOn(string file, string json, string where)
    {
        var playing = Mover();
        var step = Host.Content.Get<ContentStep>("step-1");
        _folder.Write(file, json);

        var errors = _folder.Loader().Reload(Host);

        var error = Assert.Single(errors);
        Assert.Equal((file, where), (error.File, error.Where));
        Assert.True(playing.Exists());
        // Compared by identity, since a replaced record with the same text would look equal.
        Assert.Same(step, playing.step);
        Assert.Same(step, Host.Content.Get<ContentStep>("step-1"));
        _headless.Step();
        Assert.True(playing.isActiveAndEnabled);
    }
}
