using Seafloor.Engine.Core;

namespace Seafloor.Content.Templates;

/// <summary>
/// On a find's value label, which shows the moment the find is eaten: it asks the scene's
/// bursts for a burst of sparks there.
/// </summary>
public sealed class PickupSparkle : Component
{
    protected override void OnActivated()
    {
        if (SceneObject.Parent is { } find) PickupBursts.Instance?.Burst(find.Position);
    }
}
