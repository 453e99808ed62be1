using Seafloor.Engine.Core;

namespace Seafloor.Game.Feedback;

/// <summary>Where a build for a platform that asks before tracking would put that question; the desktop asks nothing.</summary>
public sealed class AttPermissionRequest : Component
{
    /// <summary>The first live permission-request component.</summary>
    public static AttPermissionRequest? Instance => World.Designated<AttPermissionRequest>();

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
    }

    public void AttPermissionPanel()
    {
    }
}
