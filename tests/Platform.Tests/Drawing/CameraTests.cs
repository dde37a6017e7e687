using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;

namespace Platform.Tests.Drawing;

public sealed class CameraTests : IDisposable
{
    private const float HalfWidth = 5f * 16f / 9f;

    private readonly HeadlessHost headless = new();
    private readonly Camera camera;

    public CameraTests()
    {
        var obj = headless.Host.CreateObject("Main Camera");
        obj.transform.position = new Vector3(3, 1, -10);
        camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => headless.Dispose();

    [Fact]
    public void ViewIsSixteenByNineWithOrthographicSizeFive()
    {
        Assert.Equal(5f, camera.orthographicSize);
        Assert.Equal(16f / 9f, camera.aspect, 5);
        Assert.Equal(8.8889f, camera.HalfViewWidth, 4);

        camera.orthographicSize = 2.5f;

        Assert.Equal(4.4444f, camera.HalfViewWidth, 4);
    }

    [Theory]
    [InlineData(3, 1, 0.5f, 0.5f)]
    [InlineData(3 - HalfWidth, 1 - 5, 0f, 0f)]
    [InlineData(3 + HalfWidth, 1 + 5, 1f, 1f)]
    [InlineData(3 - HalfWidth, 1 + 5, 0f, 1f)]
    [InlineData(3 + HalfWidth, 1 - 5, 1f, 0f)]
    [InlineData(3 + HalfWidth / 2, 1 - 2.5f, 0.75f, 0.25f)]
    [InlineData(3 + 2 * HalfWidth, 1, 1.5f, 0.5f)]
    public void WorldPointsProjectToTheViewportAndBack(float x, float y, float vx, float vy)
    {
        var viewport = camera.WorldToViewportPoint(new Vector3(x, y, 0));

        Assert.Equal(vx, viewport.X, 4);
        Assert.Equal(vy, viewport.Y, 4);
        Assert.Equal(10f, viewport.Z, 4);

        var back = camera.ViewportToWorldPoint(viewport);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneWithTheHighestDepth()
    {
        var other = headless.Host.CreateObject("Intro Camera").AddComponent<Camera>();
        other.depth = 1;

        Assert.Same(other, headless.Host.MainCamera);

        other.enabled = false;
        Assert.Same(camera, headless.Host.MainCamera);

        camera.sceneObject.SetActive(false);
        Assert.Null(headless.Host.MainCamera);
    }
}
