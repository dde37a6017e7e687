using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A nested plain class, with a reference into the scene of the component that holds it.</summary>
public sealed class ContentWaypoint
{
    public Vector2 at;
    public float wait = 1f;
    public Transform? marker;
}
