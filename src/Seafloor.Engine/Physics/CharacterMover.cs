using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>Moves its object by a displacement. There is no gravity unless <see cref="Gravity"/> is set.</summary>
public sealed class CharacterMover : Body
{
    private float _fallSpeed;

    /// <summary>Downward acceleration in units per second squared; 0 means the mover floats.</summary>
    public float Gravity { get; set; }

    public Vector3 LastDisplacement { get; private set; }

    public void Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            throw new ArgumentException($"Displacement {displacement} is not finite", nameof(displacement));
        if (Gravity != 0)
        {
            _fallSpeed += Gravity * World.Time.FrameTime;
            displacement.Y -= _fallSpeed * World.Time.FrameTime;
        }
        LastDisplacement = displacement;
        SceneObject.Position += displacement;
    }
}
