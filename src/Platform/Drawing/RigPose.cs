namespace Platform.Drawing;

/// <summary>
/// A held pose of a character (sitting, a phone to the ear, a parcel in the arms), laid over its motions:
/// the bones it names take its angles and leave the motion's, the others keep moving. Its moves are in
/// the rig's hip heights, so one pose fits a grown man and a boy. Its props are drawings held while it
/// is shown, hung from the rig's bones like bones of their own.
/// </summary>
public sealed class RigPose
{
    public string name = "";

    /// <summary>Whether the character can walk in it (a phone, a parcel); walking clears a pose that cannot (a seat).</summary>
    public bool walks;

    /// <summary>Seconds to blend in, and out again.</summary>
    public float blendSeconds = 0.4f;

    /// <summary>Bone angles and moves; a channel's rotate and moveY still swing (a breath while sitting).</summary>
    public List<RigChannel> channels = [];

    /// <summary>Held drawings: each a bone whose parent is a bone of the rig.</summary>
    public List<RigBone> props = [];

    /// <summary>
    /// Taken beside a partner (a hug, a hand held, a ride on the shoulders): how far from him it stands, on
    /// the side it stands on, in his hip heights.
    /// </summary>
    public float partnerDistance = 0.6f;

    /// <summary>Beside a partner it stands behind his back (led by the hand), not on the side it stands on.</summary>
    public bool behind;

    /// <summary>Beside a partner it faces him (a hug), else the way he faces (a hand held, a ride, a shoulder to sleep on).</summary>
    public bool facesPartner;

    /// <summary>Following in this pose, it keeps this close (hand in hand); 0 keeps its own distance.</summary>
    public float followDistance;

    /// <summary>Seated, how high the seat is above its feet in world units (a bench, a kerb): its hips rest on it. 0 stands.</summary>
    public float seat;

    /// <summary>Cycle of the swings, in seconds.</summary>
    public float cycle = 2.4f;
}
