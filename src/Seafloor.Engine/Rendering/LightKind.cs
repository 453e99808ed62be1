/*
 * Choices for Light.Kind, numbered from zero in declared order, so reordering changes their
 * values.
 */
namespace Seafloor.Engine.Rendering;

public enum LightKind
{
    Directional,
    Point,
}
