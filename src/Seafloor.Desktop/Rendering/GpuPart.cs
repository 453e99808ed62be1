using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>One uploaded piece of a model and the sphere around it, in model space.</summary>
public readonly record struct GpuPart(GpuMesh Mesh, Vector3 Centre, float Radius);
