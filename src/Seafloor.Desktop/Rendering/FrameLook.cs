using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// What every model shares in one frame: the eye, the fog with the background's colours at the
/// top and bottom of a window so many pixels high, the sun and the clock.
/// </summary>
public readonly record struct FrameLook(Vector3 Eye, Vector3 FogTop, Vector3 FogBottom, float ScreenHeight, float FogDistance, Vector3 SunDirection, Vector3 SunColor, float Time);
