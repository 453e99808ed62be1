using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>The part of the scene a camera sees: a view frustum cut off at the draw distance.</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _far;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _far = far;
    }

    public Vector3 Eye => _eye;

    /// <summary>Whether a sphere may be seen; conservative near the frustum's corners.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var v = centre - _eye;
        var z = Vector3.Dot(v, _forward);
        if (z < -radius || z > _far + radius) return false;
        if (MathF.Abs(Vector3.Dot(v, _right)) > z * _tanX + radius * _secX) return false;
        return MathF.Abs(Vector3.Dot(v, _up)) <= z * _tanY + radius * _secY;
    }
}
