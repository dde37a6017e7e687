/*
 * Gives the content tests a component to be filled from JSON, with plain values, an enum, vectors,
 * colours, lists, a nested class and references to scene objects, components, records and
 * templates. Once it is filled, Validate judges the values and reports to the sink it is handed.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Content;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A component with a field of every kind the loader reads.</summary>
public sealed class ContentMover : Component, IContentValidator
{
    public float speed = 1f;
    public int lives;
    public long big;
    public double precise;
    public bool flying;
    public string label = "";
    public ContentMood mood;
    public ContentMood moodByNumber;
    public ContentMood? maybeMood;
    public int? optionalCount;
    public Vector2 target;
    public Vector3 offset;
    public Color tint = Color.White;
    public Color? glow;
    public List<string> notes = [];
    public int[] codes = [];
    public ContentWaypoint? home;
    public List<ContentWaypoint> route = [];
    public SceneObject? buddy;
    public Transform? anchor;
    public SpriteRenderer? sprite;
    public ContentMover? leader;
    public List<Transform> stops = [];
    public ContentStep? step;
    public List<ContentStep?> steps = [];
    public Art? art;
    public AudioClip? sound;
    public ObjectTemplate? coin;

    /// <summary>Set by the check, which only the load's own build of the tree runs.</summary>
    public bool WasChecked { get; private set; }

    public void Validate(ContentErrorSink errors)
    {
        // Set before the rule is tried, so it tells that the check ran, not that it passed.
        WasChecked = true;
        if (speed < 0)
        {
            // Only the field's own name is given here. Zero passes; -0.5 is reported.
            errors.Error("speed", "must not be negative");
        }
    }
}
