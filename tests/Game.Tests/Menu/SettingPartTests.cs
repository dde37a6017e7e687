/*
 * Binds one button to all four SettingPart toggles in a made-up scene and clicks it, then compares
 * the settings file's text from before and after. The click must also leave the panel closed and
 * the log free of warnings.
 */
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Menu;

/// <summary>The settings' four toggles can be bound by a button, and pressing them changes nothing.</summary>
public class SettingPartTests
{
    [Fact]
    public void AButtonBoundToTheFourTogglesLoadsAndItsClickChangesNoSettingAndOpensNothing()
    {
        using var folder = new ContentCheckFolder(("scenes/Settings.json", """
            {"name": "Settings", "objects": [
              {"name": "Settings", "components": [{"type": "SettingPart", "SettingPanel": "Panel"}]},
              {"name": "Panel", "active": false},
              {"name": "UI", "components": [{"type": "Canvas"}], "children": [
                {"name": "Toggles", "components": [{"type": "UiRect"}, {"type": "Button", "onClickCalls": [
                  {"target": "Settings", "method": "EnableMusic"}, {"target": "Settings", "method": "DisableMusic"},
                  {"target": "Settings", "method": "EnableDialogue"}, {"target": "Settings", "method": "DisableDialogue"}]}]}
              ]}
            ]}
            """));
        using var headless = new HeadlessHost();
        folder.Loader().Load(headless.Host);
        headless.Host.Scenes.LoadSceneNow("Settings");
        // Saving first puts whatever loading the scene has set into the file, so the later
        // comparison shows only the click's effect. The second save is needed too, or a change
        // held in memory would go unseen.
        headless.Host.Settings.Save();
        var saved = File.ReadAllText(headless.Host.Settings.FilePath);

        headless.Host.Scenes.Find("UI/Toggles")!.GetComponent<Button>()!.Click();
        headless.Step();
        headless.Host.Settings.Save();

        Assert.Equal(saved, File.ReadAllText(headless.Host.Settings.FilePath));
        // A panel that Find does not return counts as closed.
        Assert.False(headless.Host.Scenes.Find("Panel")?.activeSelf ?? false);
        Assert.DoesNotContain(headless.Log.Lines, l => l.Level >= Platform.Diagnostics.LogLevel.Warning);
    }
}
