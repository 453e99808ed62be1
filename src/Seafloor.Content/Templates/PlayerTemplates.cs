using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Templates;

/// <summary>
/// The two swimmers. Their template names are what the movement tuning ("playersControl") is
/// matched against. The root is the body the player steers (tag "Player", a solid sphere that
/// touches collectibles, edge triggers and enemies); a child carries the wide wake-up radius.
/// </summary>
public static class PlayerTemplates
{
    public const string Fish = "Fish";
    public const string Ray = "Ray";

    /// <summary>Just above the sea floor, so the body meets what lies on it.</summary>
    public const float SwimHeight = -178f;

    /// <summary>
    /// Radius of the body's touch sphere. Its front is set at the drawn nose, so what the
    /// swimmer's mouth meets is touched; the fish's is about as wide as its head, the ray's
    /// reaches past its eyes towards the wings.
    /// </summary>
    public const float FishBodyRadius = 1.5f;
    public const float RayBodyRadius = 2.2f;
    public const float WakeRadius = 60f;

    /// <summary>The models are small beside the tiles; the body is drawn larger than it touches.</summary>
    public const float ModelScale = 1.6f;

    public static readonly Template FishTemplate = Build(Fish, GameArt.Fish, GameArt.FishTail, SwimmerModels.FishTailJoint, FishBodyRadius);
    public static readonly Template RayTemplate = Build(Ray, GameArt.Ray, GameArt.RayTail, SwimmerModels.RayTailJoint, RayBodyRadius);

    private static Template Build(string name, string mesh, string tailMesh, Vector3 tailJoint, float bodyRadius) => new(name, root =>
    {
        var shape = GameArt.AllModels[mesh];
        var nose = ModelFootprint.Front(shape) * ModelScale;
        var mover = root.AddComponent<CharacterMover>();
        root.AddComponent(new SphereCollider { IsTrigger = false, Radius = bodyRadius, Center = new Vector3(0, 0, nose - bodyRadius) });
        root.AddComponent(new PlayerMovement { controller = mover });

        var model = root.AddChild(new SceneObject("Model") { LocalScale = new Vector3(ModelScale) });
        var body = model.AddComponent(new MeshRenderer { Mesh = mesh });
        GroundShadow.Attach(root, body, ModelFootprint.HalfWidth(shape) * ModelScale * 1.2f, nose * 1.1f);
        var tail = model.AddChild(new SceneObject("Tail") { LocalPosition = tailJoint });
        tail.AddComponent(new MeshRenderer { Mesh = tailMesh });
        var animator = tail.AddComponent(new Animator { Motion = "swim", Speed = 1.2f });
        tail.AddComponent<EatableAnimations>().characterAnimator = animator;

        var radius = root.AddChild(new SceneObject("Radius"));
        radius.AddComponent(new SphereCollider { IsTrigger = true, Radius = WakeRadius });
        radius.AddComponent<PlayerRadius>();
    }, position: new Vector3(0, SwimHeight, 0), tag: "Player");
}
