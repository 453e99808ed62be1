using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Templates;

/// <summary>
/// The five collectibles, registered as resources under "Collectables/". The root is what the
/// player's radius detects (tag "consumable", a solid sphere that stays on while the item sleeps)
/// and also carries the touch box, a trigger that only the player's body sets off.
/// </summary>
public static class CollectibleTemplates
{
    /// <summary>Name, value and colour of each collectible: rarer finds are worth more.</summary>
    public static readonly (string Name, int Value, Vector4 Color)[] All =
    [
        ("Pearl", 1, new Vector4(0.95f, 0.95f, 1f, 1)),
        ("Shell", 1, new Vector4(1f, 0.75f, 0.6f, 1)),
        ("Starfish", 2, new Vector4(1f, 0.5f, 0.2f, 1)),
        ("Clam", 2, new Vector4(0.6f, 0.7f, 0.9f, 1)),
        ("Coral", 3, new Vector4(1f, 0.35f, 0.45f, 1)),
    ];

    /// <summary>The models are about 1.5 across; drawn at this scale they read beside the swimmer.</summary>
    public const float ModelScale = 2.2f;

    /// <summary>The model's foot above the scatter height: at the low of its bob it just touches the highest sand.</summary>
    public const float ModelLift = 0.05f;

    /// <summary>
    /// Height of the touch box, from just under the sand to above the swimmer's middle, so that
    /// seen from above a touch is decided by where the two lie on the floor, as they are drawn.
    /// </summary>
    public const float TouchHeight = 4f;

    /// <summary>How far the item reaches from its middle across the sand, as drawn.</summary>
    public static float DrawnRadius(string name) => ModelFootprint.Radius(GameArt.AllModels[name]) * ModelScale;

    /// <summary>A little light of their own, so pale shells and pearls stand out from the sand.</summary>
    public const float Glow = 0.3f;

    public static int ValueOf(string name)
    {
        foreach (var c in All)
            if (c.Name == name) return c.Value;
        throw new KeyNotFoundException($"No collectible named '{name}'");
    }

    public static void Register(World world)
    {
        foreach (var (name, value, color) in All)
            world.Resources.AddTemplate(Level.CollectablesFolder + name, Build(name, value, color));
    }

    public static Template Build(string name, int value, Vector4 color) => new(name, root =>
    {
        root.AddComponent(new SphereCollider { IsTrigger = false, Radius = 1.2f });
        // The touch box covers what is drawn: an item that looks touched by the swimmer is.
        var reach = DrawnRadius(name);
        root.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(2 * reach, TouchHeight, 2 * reach),
            Center = new Vector3(0, TouchHeight / 2 - 0.5f, 0),
        });

        var model = root.AddChild(new SceneObject("Model") { LocalPosition = new Vector3(0, ModelLift, 0), LocalScale = new Vector3(ModelScale) });
        var mesh = model.AddComponent(new MeshRenderer { Mesh = name, Material = new Material { Color = color, Emission = Glow } });
        model.AddComponent(new PaletteTint { Kind = name, Target = mesh });
        model.AddComponent<Animator>();
        model.AddComponent<ConsumableProductsAnimation>().characterAnimator = model.GetComponent<Animator>();
        GroundShadow.Attach(root, mesh, reach, reach);

        var canvas = root.AddChild(new SceneObject("Label") { LocalPosition = new Vector3(0, 3, 0) });
        canvas.AddComponent<LookAtCamera>();
        canvas.AddComponent<PickupSparkle>();
        var label = canvas.AddComponent(new UiText { FontSize = 2f, Color = new Vector4(1, 0.95f, 0.4f, 1) });
        canvas.SetActive(false);

        root.AddComponent(new ConsumableProduct
        {
            collectableValue = value,
            consumableMesh = mesh,
            consumableValue = label,
            collectableCanvas = canvas,
        });
    }, tag: "consumable");
}
