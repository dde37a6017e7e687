/*
 * Starts the gameplay scene at story step 1 under a Persian or an English system language and
 * checks that the mission label keeps to one line, shrinking its font if it must but not below the
 * manager's minimum.
 */
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Game.Tests.Dialogue;
using Game.Text;
using Platform.Hosting;

namespace Game.Tests.Languages;

public class MissionLineTests
{
    [Theory]
    [InlineData("fa", "از اداره‌ی پست", false)]
    [InlineData("en", "Pick up parcels", true)]
    public void TheMissionIsShownInTheLanguageOnOneLineSetSmallerOnlyWhenItRunsLonger(string system, string start, bool smaller)
    {
        using var headless = new HeadlessHost(textShaper: new GameTextShaper(), textMeasure: GameFonts.Metrics, systemLanguage: system);
        var host = headless.Host;
        ShippedContent.LoadInto(host);
        host.Settings.Set(SaveKeys.IntroFinished, 1);
        host.Settings.Set(SaveKeys.StoryStep, 1);
        host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        headless.StepSeconds(1f);

        var label = MissionUIManager.Instance!.missionText!;
        Assert.StartsWith(start, label.text, StringComparison.Ordinal);
        Assert.Equal(1, label.LineCount);
        // 50 divides the cases: the Persian text must stay at 50 or above, the English must fall
        // below.
        Assert.Equal(smaller, label.fontSize < 50f);
        Assert.True(label.fontSize >= MissionUIManager.Instance.minFontSize);
    }
}
