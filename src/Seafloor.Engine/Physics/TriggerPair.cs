/*
 * Holds two overlapping colliders, ordered so A has the lower Id.
 */
namespace Seafloor.Engine.Physics;

internal readonly record struct TriggerPair(Collider A, Collider B);
