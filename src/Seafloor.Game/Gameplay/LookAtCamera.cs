using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Gameplay;

/// <summary>Keeps its object turned the way the main camera faces, so a label on it reads straight from the camera.</summary>
public sealed class LookAtCamera : Component
{
    private Camera? _mainCamera;

    protected override void OnFirstFrame() => _mainCamera = Camera.Main(World);

    protected override void OnFrame()
    {
        if (_mainCamera is null || !_mainCamera.IsAlive) return;
        var r = _mainCamera.SceneObject.Rotation;
        SceneObject.LookAt(SceneObject.Position + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
    }
}
