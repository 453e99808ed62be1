namespace Seafloor.Engine.Physics;

/// <summary>Two colliders touching, lower id first, and the last physics step that found them so.</summary>
internal struct TriggerPair(Collider a, Collider b)
{
    public readonly Collider A = a;
    public readonly Collider B = b;
    public int Step;
}
