using System.Numerics;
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
    public const float SwimHeight = -179f;

    public const float BodyRadius = 1.5f;
    public const float WakeRadius = 30f;

    public static readonly Template FishTemplate = Build(Fish, Fish, "FishTail", new Vector4(1f, 0.6f, 0.2f, 1));
    public static readonly Template RayTemplate = Build(Ray, Ray, "RayTail", new Vector4(0.45f, 0.55f, 0.8f, 1));

    private static Template Build(string name, string mesh, string tailMesh, Vector4 color) => new(name, root =>
    {
        var mover = root.AddComponent<CharacterMover>();
        root.AddComponent(new SphereCollider { IsTrigger = false, Radius = BodyRadius });
        root.AddComponent(new PlayerMovement { controller = mover });

        var model = root.AddChild(new SceneObject("Model"));
        model.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Color = color } });
        var animator = model.AddComponent(new Animator { Motion = "swim" });
        model.AddComponent<EatableAnimations>().characterAnimator = animator;
        var tail = model.AddChild(new SceneObject("Tail"));
        tail.AddComponent(new MeshRenderer { Mesh = tailMesh, Material = new Material { Color = color } });

        var radius = root.AddChild(new SceneObject("Radius"));
        radius.AddComponent(new SphereCollider { IsTrigger = true, Radius = WakeRadius });
        radius.AddComponent<PlayerRadius>();
    }, position: new Vector3(0, SwimHeight, 0), tag: "Player");
}
