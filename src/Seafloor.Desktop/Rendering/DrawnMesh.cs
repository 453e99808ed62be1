using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>One draw of a frame as the renderer made it: mesh, GPU-side placement, tint, texture, blended or not.</summary>
public readonly record struct DrawnMesh(GpuMesh Mesh, Matrix4x4 GpuWorld, Vector4 Color, Texture2D Texture, bool Translucent);
