namespace Seafloor.Engine.Physics;

/// <summary>
/// Two colliders touching, lower id first (and the ids they had then: a collider filed again
/// under a new id makes a new pair), the last physics step that found them so, and how far
/// the moving sphere of the pair may travel before they could come apart.
/// </summary>
internal struct TriggerPair
{
    public Collider A;
    public Collider B;
    public int LoId;
    public int HiId;
    public int Step;

    /// <summary>The moving sphere whose <see cref="Collider.Travel"/> <see cref="Hold"/> is measured in, or none.</summary>
    public Collider? Mover;
    public int Epoch;
    public double Hold;

    // Which sides list the pair among their own (resting sides always, moving ones when both move).
    public bool KeptOnA;
    public bool KeptOnB;
    public bool Used;
    public bool Plain;
    public int NextFree;

    /// <summary>True while the last shape test makes it certain the two still touch.</summary>
    public readonly bool IsHeld => Mover is { } m && Epoch == m.HoldEpoch && Hold > m.Travel;
}
