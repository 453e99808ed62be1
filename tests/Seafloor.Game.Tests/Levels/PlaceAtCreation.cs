using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Game.Tests.Levels;

/// <summary>Remembers where its object stood when its creation hook ran.</summary>
internal sealed class PlaceAtCreation : Component
{
    public Vector3 CreatedAt { get; private set; }

    protected override void OnCreated() => CreatedAt = SceneObject.Position;
}
