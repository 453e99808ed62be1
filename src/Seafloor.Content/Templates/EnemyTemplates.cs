/*
 * Defines two urchin templates that share one recipe and differ only in name, scale and colour.
 * Both are created once, when the class's static fields are initialised.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Templates;

/// <summary>Spiky urchins lying on the sea floor; touching one starts the level over.</summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Static fields initialise in textual order, so the colours must stay above the templates;
    /// below them, Build would receive all-zero vectors.
    /// </summary>
    public static readonly Vector4 UrchinColor = new(0.35f, 0.1f, 0.45f, 1);
    public static readonly Vector4 BigUrchinColor = new(0.55f, 0.1f, 0.2f, 1);
    public static readonly Template Urchin = Build("Urchin", 1f, UrchinColor);
    public static readonly Template BigUrchin = Build("BigUrchin", 1.8f, BigUrchinColor);

    private static Template Build(string name, float scale, Vector4 color) => new(name, root =>
    {
        root.LocalScale = new Vector3(scale);
        root.AddComponent(new MeshRenderer { Mesh = "Urchin", Material = new Material { Color = color } });
        // Both sizes use the same mesh and palette kind, whatever their name.
        root.AddComponent(new PaletteTint { Kind = PaletteTint.UrchinKind });
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.6f });
        root.AddComponent<EnemyController>();
    });
}
