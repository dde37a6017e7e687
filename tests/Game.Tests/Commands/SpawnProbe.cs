using System.Numerics;
using Platform.Scenes;

namespace Game.Tests.Commands;

/// <summary>Remembers where its object was when it was made, before any walk has moved it.</summary>
public sealed class SpawnProbe : Component
{
    public Vector3 startPosition;

    protected override void Awake()
    {
        startPosition = transform.position;
    }
}
