using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Effects;

/// <summary>Scrolls the main texture of the renderer on its object with the game clock; the texture's wrapping repeats it.</summary>
public sealed class UVOffset : Component
{
    public float scrollSpeed = 0.5f;

    /// <summary>Set: the offset moves along the texture's first axis; clear: along its second.</summary>
    public bool scrollY = true;

    public MeshRenderer? renderer;

    protected override void OnFirstFrame()
    {
        renderer = GetComponent<MeshRenderer>();
        if (renderer is null) Logger.LogError($"UVOffset on '{Name}' has no mesh renderer to scroll");
    }

    protected override void OnFrame()
    {
        if (renderer is null) return;
        var s = (float)(World.Time.Now * scrollSpeed);
        renderer.Material.TextureOffset = scrollY ? new Vector2(s, 0) : new Vector2(0, s);
    }
}
