using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Templates;

/// <summary>
/// Lays a soft shadow on the sand straight under its owner (the object it hangs from), turned
/// with the owner's heading and shown only while <see cref="body"/> is drawn: a sleeping or
/// eaten find casts none. The shadow's object is a child of the owner with this component on it.
/// It takes part in the after-frame pass only on frames after something it follows has changed:
/// the body coming or going, or its own place moving (the owner moving, or a new owner). It then
/// shows or hides the patch, lays it, and sleeps again, so the level's finds, which lie still
/// and mostly asleep, cost nothing a frame.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>Above the highest sand under it, so the drawn floor (coarser than the sand's shape) stays beneath it.</summary>
    public const float Lift = 0.25f;

    /// <summary>The owner's drawn body; the shadow is shown while it is.</summary>
    public MeshRenderer? body;

    /// <summary>The patch on the sand.</summary>
    public MeshRenderer? shadow;

    /// <summary>The level of the sea floor's bed, which the sand's height is measured from.</summary>
    public float floorY = GameArt.FloorY;

    private Vector3 _laidUnder = new(float.NaN);
    private float _laidHeading = float.NaN;
    private Quaternion _laidTurn = new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>Hangs a shadow of the given half sizes (across, along the heading) under <paramref name="owner"/>.</summary>
    public static GroundShadow Attach(SceneObject owner, MeshRenderer body, float halfWidth, float halfLength)
    {
        var o = owner.AddChild(new SceneObject("Shadow") { LocalScale = new Vector3(halfWidth, 1, halfLength) });
        var patch = o.AddComponent(new MeshRenderer { Mesh = GameArt.Shadow, Enabled = false });
        return o.AddComponent(new GroundShadow { body = body, shadow = patch });
    }

    protected override void OnCreated()
    {
        SceneObject.Moved += Wake;
        if (body is null) return;
        body.DrawnChanged += Wake;
        Enabled = body.IsLive;
    }

    protected override void OnDestroyed()
    {
        SceneObject.Moved -= Wake;
        if (body is not null) body.DrawnChanged -= Wake;
    }

    private void Wake()
    {
        if (IsAlive) Enabled = true;
    }

    protected override void OnAfterFrame()
    {
        if (shadow is null || SceneObject.Parent is not { } owner) return;
        var show = body is { IsLive: true };
        shadow.Enabled = show;
        if (show) Lay(owner);
        // Laying moved the patch (which woke it again): nothing changes now until the body or the place does.
        Enabled = false;
    }

    private void Lay(SceneObject owner)
    {
        var at = owner.Position;
        var turn = owner.Rotation;
        // Finds lie still: lay their shadow once, not every frame (nor work out the heading again).
        if (at == _laidUnder && turn == _laidTurn) return;
        _laidTurn = turn;
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var heading = MathF.Atan2(forward.X, forward.Z);
        if (at == _laidUnder && heading == _laidHeading) return;
        _laidUnder = at;
        _laidHeading = heading;
        // The highest sand under the middle and at the rim, so no ripple cuts the patch.
        var scale = SceneObject.LocalScale;
        var along = new Vector3(forward.X, 0, forward.Z);
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) * scale.Z : new Vector3(0, 0, scale.Z);
        var across = new Vector3(along.Z, 0, -along.X) * (scale.X / MathF.Max(scale.Z, 1e-3f));
        var sand = FloorModels.SandHeight(at.X, at.Z);
        sand = MathF.Max(sand, FloorModels.SandHeight(at.X + along.X, at.Z + along.Z));
        sand = MathF.Max(sand, FloorModels.SandHeight(at.X - along.X, at.Z - along.Z));
        sand = MathF.Max(sand, FloorModels.SandHeight(at.X + across.X, at.Z + across.Z));
        sand = MathF.Max(sand, FloorModels.SandHeight(at.X - across.X, at.Z - across.Z));
        SceneObject.Position = new Vector3(at.X, floorY + sand + Lift, at.Z);
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }
}
