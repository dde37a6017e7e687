using Game.Flow;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>
/// The screen fade as in the gameplay scene: a canvas with the black fade image, the time-skip card and,
/// beside the card, its line (hidden until shown). Built into a host of its own, or into another fixture's.
/// </summary>
public sealed class FadeFixture : IDisposable
{
    private readonly bool _ownsHost;

    public FadeFixture(HeadlessHost? headless = null)
    {
        _ownsHost = headless is null;
        Headless = headless ?? new HeadlessHost();
        var host = Headless.Host;
        if (_ownsHost)
        {
            host.Scenes.CreateScene("Test");
        }
        host.BeginBatch();
        var canvas = host.CreateObject("ScreenCover");
        canvas.AddComponent<Canvas>();
        Image = host.CreateObject("FadeImage", canvas.transform).AddComponent<Image>();
        Image.color = new Platform.Drawing.Color(0.1f, 0.05f, 0f, 0f);
        Panel = host.CreateObject("TimeSkipPanel", canvas.transform);
        Text = host.CreateObject("TimeSkipText", canvas.transform).AddComponent<RtlTextLabel>();
        Text.sceneObject.SetActive(false);
        Controller = canvas.AddComponent<ScreenFadeController>();
        Controller.fadeImage = Image;
        Controller.timeSkipPanel = Panel;
        Controller.timeSkipText = Text;
        host.EndBatch();
        if (_ownsHost)
        {
            Headless.Step();
        }
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public ScreenFadeController Controller { get; }
    public Image Image { get; }
    public SceneObject Panel { get; }
    public RtlTextLabel Text { get; }

    /// <summary>The stored opacity: 1 and above are drawn fully black.</summary>
    public float Opacity => Image.color.a;

    public bool Shown => Image.sceneObject.activeSelf;

    public void Dispose()
    {
        if (_ownsHost)
        {
            Headless.Dispose();
        }
    }
}
