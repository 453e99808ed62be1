/*
 * Keeps four light slots inline in the struct, so filling them allocates nothing; Set writes one
 * slot and CopyTo flattens them into float spans.
 */
using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>The point lights that reach the view this frame, packed the way the shader takes them.</summary>
public struct LightSet
{
    private Vector3 _p0, _p1, _p2, _p3;
    private Vector3 _c0, _c1, _c2, _c3;
    private Vector4 _ranges;

    /// <summary>
    /// Set leaves this alone, so the caller must keep it in step with the slots filled.
    /// </summary>
    public int Count;

    public void Set(int index, Vector3 position, Vector3 color, float range)
    {
        switch (index)
        {
            case 0: _p0 = position; _c0 = color; _ranges.X = range; break;
            case 1: _p1 = position; _c1 = color; _ranges.Y = range; break;
            case 2: _p2 = position; _c2 = color; _ranges.Z = range; break;
            case 3: _p3 = position; _c3 = color; _ranges.W = range; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "Four point lights at most");
        }
    }

    /// <summary>
    /// Writes four slots whatever Count is, so the spans need at least 12, 12 and 4 floats.
    /// </summary>
    public void CopyTo(Span<float> positions, Span<float> colors, Span<float> ranges)
    {
        ReadOnlySpan<Vector3> p = [_p0, _p1, _p2, _p3];
        ReadOnlySpan<Vector3> c = [_c0, _c1, _c2, _c3];
        for (var i = 0; i < 4; i++)
        {
            positions[i * 3] = p[i].X; positions[i * 3 + 1] = p[i].Y; positions[i * 3 + 2] = p[i].Z;
            colors[i * 3] = c[i].X; colors[i * 3 + 1] = c[i].Y; colors[i * 3 + 2] = c[i].Z;
            // An unset slot has range 0 and goes out as 0.01.
            ranges[i] = MathF.Max(_ranges[i], 0.01f);
        }
    }
}
