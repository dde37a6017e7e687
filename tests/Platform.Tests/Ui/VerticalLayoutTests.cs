/*
 * Builds a column of four children on a headless host and checks where VerticalLayout puts them,
 * first with all shown and then with one hidden; each check needs a step first, in which the
 * layout runs.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Ui;

namespace Platform.Tests.Ui;

public sealed class VerticalLayoutTests : IDisposable
{
    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void ShownChildrenStackFromTheTopAndAHiddenOneTakesNoRoom()
    {
        var host = _headless.Host;
        var column = host.CreateObject("Column");
        column.AddComponent<UiRect>();
        var rects = new List<UiRect>();
        foreach (var (name, height) in new[] { ("A", 100f), ("B", 50f), ("C", 80f), ("D", 10f) })
        {
            var child = host.CreateObject(name, column.transform);
            var rect = child.AddComponent<UiRect>();
            rect.sizeDelta = new Vector2(300, height);
            rects.Add(rect);
        }
        rects[2].transform.localScale = new Vector3(1, 0.5f, 1);
        column.AddComponent<VerticalLayout>().spacing = 10;
        _headless.Step();
        // Each child starts below the one before by that one's scaled height plus the spacing of
        // 10. C counts as 80 * 0.5 = 40, so D lies at -170 - 40 - 10 = -220.
        Assert.Equal([0f, -110f, -170f, -220f], rects.Select(r => r.anchoredPosition.Y));

        rects[1].sceneObject.SetActive(false);
        _headless.Step();

        // Without B, its height and its spacing both go: C moves up to -110 and D to -160.
        Assert.Equal([0f, -110f, -160f], new[] { rects[0], rects[2], rects[3] }.Select(r => r.anchoredPosition.Y));
    }
}
