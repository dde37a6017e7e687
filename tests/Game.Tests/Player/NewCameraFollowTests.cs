/*
 * Checks a camera that follows the player sideways between two limits, keeps its own depth, and
 * rises and zooms in during a dialogue. The nested fixture builds a player and a camera in one
 * batch, so the camera is enabled with its target and limits already set. Enabling snaps at once
 * to the target, while later frames close a share of the remaining distance that depends on scaled
 * game time. Most tests therefore move the player after construction, step frames and compare
 * position and orthographic size.
 */
using System.Numerics;
using Game.Player;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Player;

public class NewCameraFollowTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Headless has an initializer, which runs before this body, so the host exists here. The
        /// target and limits are set before EndBatch because the snap on enabling reads them; set
        /// later, the camera would start in the wrong place.
        /// </summary>
        public Fixture(Vector3 playerAt, bool withTarget = true)
        {
            var host = Headless.Host;
            host.Scenes.CreateScene("Test");
            host.BeginBatch();
            Player = host.CreateObject("Player").transform;
            Player.position = playerAt;
            var camObject = host.CreateObject("Camera");
            camObject.transform.position = new Vector3(0, 0, -10);
            Cam = camObject.AddComponent<Camera>();
            Follow = camObject.AddComponent<NewCameraFollow>();
            Follow.target = withTarget ? Player : null;
            Follow.leftLimit = -20;
            Follow.rightLimit = 20;
            host.EndBatch();
        }

        public HeadlessHost Headless { get; } = new();
        public Transform Player { get; }
        public Camera Cam { get; }
        public NewCameraFollow Follow { get; }
        public Vector3 At => Follow.transform.position;

        public void Dispose() => Headless.Dispose();
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(35f, 20f)]
    [InlineData(-35f, -20f)]
    public void EnablingSnapsOntoThePlayerWithinTheLimitsAtTheNormalHeight(float playerX, float cameraX)
    {
        using var f = new Fixture(new Vector3(playerX, 1, 0));

        Assert.Same(f.Cam, f.Follow.cam);
        Assert.Equal(new Vector3(cameraX, 3, -10), f.At);
    }

    [Fact]
    public void TheCameraStopsAtTheRightLimitWhileThePlayerWalksOn()
    {
        using var f = new Fixture(new Vector3(18, 0, 0));

        // 240 frames of 0.1 carry the player from 18 to 42, far past the limit of 20.
        for (var i = 0; i < 240; i++)
        {
            f.Player.position += new Vector3(0.1f, 0, 0);
            f.Headless.Step();
        }

        Assert.Equal(42f, f.Player.position.X, 3);
        Assert.Equal(20f, f.At.X, 3);
        Assert.Equal(-10f, f.At.Z);
    }

    [Fact]
    public void EachFrameClosesAFixedShareOfTheRemainingDistanceAndSize()
    {
        using var f = new Fixture(new Vector3(0, 0, 0));
        f.Player.position = new Vector3(12, 0, 0);
        f.Follow.StartDialogueZoom();

        f.Headless.Step();

        // One frame closes a twelfth of each gap: 12 across gives 1, the rise from 2 to 3.5 gives
        // 2.125, and the size from 5 to 4 gives about 4.917.
        Assert.Equal(1f, f.At.X, 4);
        Assert.Equal(2f + 1.5f / 12f, f.At.Y, 4);
        Assert.Equal(5f - 1f / 12f, f.Cam.orthographicSize, 4);
    }

    [Fact]
    public void ADialogueRaisesAndZoomsTheViewAndItsEndReversesBoth()
    {
        using var f = new Fixture(new Vector3(3, 1, 0));

        f.Follow.StartDialogueZoom();
        f.Headless.StepSeconds(4);
        Assert.True(f.Follow.isDialogueMode);
        // The dialogue offset is 3.5, so the player's height of 1 gives 4.5. Four seconds are
        // enough for the gradual approach to come within three decimals.
        Assert.Equal(4.5f, f.At.Y, 3);
        Assert.Equal(4f, f.Cam.orthographicSize, 3);

        f.Follow.EndDialogueZoom();
        Assert.Equal(2f, f.Follow.currentYOffset);
        f.Headless.StepSeconds(4);
        Assert.Equal(3f, f.At.Y, 3);
        Assert.Equal(5f, f.Cam.orthographicSize, 3);
    }

    [Fact]
    public void ReEnablingJumpsOntoTheTargetAtTheNormalHeight()
    {
        using var f = new Fixture(new Vector3(0, 0, 0));
        f.Follow.StartDialogueZoom();
        f.Headless.Step(10);

        f.Follow.enabled = false;
        f.Player.position = new Vector3(15, 2, 0);
        f.Follow.enabled = true;

        // The height is the player's 2 plus the normal 2, not the dialogue's 3.5, so enabling also
        // drops the dialogue offset that was active before.
        Assert.Equal(new Vector3(15, 4, -10), f.At);
    }

    [Fact]
    public void ALargeFrameStepLandsOnTheTargetInOneFrame()
    {
        using var f = new Fixture(new Vector3(0, 0, 0));
        f.Player.position = new Vector3(10, 5, 0);
        f.Follow.StartDialogueZoom();
        f.Headless.Host.Time.timeScale = 3;

        // A step of 0.1 at time scale 3 counts as 0.3 seconds, for which the share would exceed
        // the whole distance. It has to stop at the whole, or the camera would overshoot; hence
        // the exact comparison.
        f.Headless.Host.RunFrame(0.1f);

        Assert.Equal(new Vector3(10, 8.5f, -10), f.At);
        Assert.Equal(4f, f.Cam.orthographicSize);
    }

    [Fact]
    public void APausedGameHoldsTheCameraStill()
    {
        using var f = new Fixture(new Vector3(0, 0, 0));
        f.Player.position = new Vector3(10, 0, 0);
        f.Headless.Host.Time.timeScale = 0;

        f.Headless.Step(30);

        Assert.Equal(new Vector3(0, 2, -10), f.At);
    }

    [Fact]
    public void WithoutATargetTheCameraNeitherMovesNorZooms()
    {
        using var f = new Fixture(new Vector3(10, 0, 0), withTarget: false);
        f.Follow.StartDialogueZoom();

        f.Headless.Step(30);

        // The camera stays where the fixture created it, at height 0 and not at the offset of 2,
        // so the snap on enabling is skipped too when the target is null.
        Assert.Equal(new Vector3(0, 0, -10), f.At);
        Assert.Equal(5f, f.Cam.orthographicSize);
    }
}
