/*
 * Checks a camera's view size, its projection to the viewport and back, and the host's choice of
 * main camera. The constructor puts one camera at (3, 1, -10) in a headless host, and xUnit builds
 * the class anew for each case, so a test may change the camera freely. The expected numbers all
 * follow from that position and a view ten units high.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;

namespace Platform.Tests.Drawing;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Half the view's width: half height 5 times the 16:9 aspect, about 8.8889. It must stay a
    /// constant, since the attributes below compute their points from it.
    /// </summary>
    private const float HalfWidth = 5f * 16f / 9f;

    private readonly HeadlessHost _headless = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        var obj = _headless.Host.CreateObject("Main Camera");
        obj.transform.position = new Vector3(3, 1, -10);
        _camera = obj.AddComponent<Camera>();
    }

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void ViewIsSixteenByNineWithOrthographicSizeFive()
    {
        Assert.Equal(5f, _camera.orthographicSize);
        Assert.Equal(16f / 9f, _camera.aspect, 5);
        Assert.Equal(8.8889f, _camera.HalfViewWidth, 4);

        _camera.orthographicSize = 2.5f;

        Assert.Equal(4.4444f, _camera.HalfViewWidth, 4);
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
        // With x = 3 + HalfWidth / 2 the point lies a quarter of the view right of centre, so X is
        // 0.75.
        var viewport = _camera.WorldToViewportPoint(new Vector3(x, y, 0));

        Assert.Equal(vx, viewport.X, 4);
        Assert.Equal(vy, viewport.Y, 4);
        // Depth is measured from the camera: from z = -10 to the point at z = 0.
        Assert.Equal(10f, viewport.Z, 4);

        var back = _camera.ViewportToWorldPoint(viewport);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Fact]
    public void ALensShiftMovesTheViewButNotTheCamerasObject()
    {
        _camera.lensShift = new Vector2(0f, -2f);

        Assert.Equal(new Vector3(3, 1, -10), _camera.transform.position);
        Assert.Equal(new Vector3(3, -1, -10), _camera.Eye);
        Assert.Equal(0.5f, _camera.WorldToViewportPoint(new Vector3(3, -1, 0)).Y, 4);
        Assert.Equal(-1f, _camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0)).Y, 4);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneWithTheHighestDepth()
    {
        // The first camera's depth is left as created, and 1 is enough to outrank it.
        var other = _headless.Host.CreateObject("Intro Camera").AddComponent<Camera>();
        other.depth = 1;

        Assert.Same(other, _headless.Host.MainCamera);

        other.enabled = false;
        Assert.Same(_camera, _headless.Host.MainCamera);

        _camera.sceneObject.SetActive(false);
        Assert.Null(_headless.Host.MainCamera);
    }
}
