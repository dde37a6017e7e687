using Game.Characters;
using Game.Dialogue;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Player;

/// <summary>
/// Where the player stood and faced, carried over a reload of the content: made in the scene opened
/// again, it puts the player back there once the scene has started (after the step has placed him at
/// its start), with the followers at their distance and the camera on him, and then goes.
/// </summary>
public sealed class StandingPlace : Component
{
    public float x;
    public int facing = 1;

    /// <summary>The player's place in the running game, or null without a player.</summary>
    public static (float X, int Facing)? Of(GameHost host)
    {
        var runner = host.Scenes.FindComponent<NewDialogueManager>();
        if (runner is null || !runner.player.Exists())
        {
            return null;
        }
        var player = runner.player.transform;
        return (player.position.X, player.localScale.X < 0f ? -1 : 1);
    }

    /// <summary>Puts the player of the scene just opened back at the place once it has started.</summary>
    public static void PutBack(GameHost host, (float X, int Facing) place)
    {
        var marker = host.CreateObject("StandingPlace").AddComponent<StandingPlace>();
        marker.x = place.X;
        marker.facing = place.Facing;
    }

    protected override void Start()
    {
        var runner = NewDialogueManager.Instance;
        if (runner.Exists() && runner.player.Exists())
        {
            var player = runner.player;
            var moved = x - player.transform.position.X;
            player.transform.position = player.transform.position with { X = x };
            player.SetFacing(facing);
            var followers = new List<CharacterFollower>();
            Host.Scenes.FindComponents(followers);
            foreach (var follower in followers)
            {
                if (follower.following)
                {
                    follower.transform.position += new System.Numerics.Vector3(moved, 0f, 0f);
                }
            }
            if (runner.cameraController.Exists())
            {
                runner.cameraController.SnapToTarget();
            }
        }
        Host.Destroy(sceneObject);
    }
}
