using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>What every model shares in one frame: the eye, the water's colour and fog, the sun and the clock.</summary>
public readonly record struct FrameLook(Vector3 Eye, Vector3 FogColor, float FogDistance, Vector3 SunDirection, Vector3 SunColor, float Time);
