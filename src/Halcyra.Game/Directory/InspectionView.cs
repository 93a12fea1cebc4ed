using System.Numerics;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>How the viewer films one inspectable model: the camera's distance and field of view, and the light.</summary>
public sealed class InspectionView : Component
{
    public float CameraDistance = 3.2f;
    public float FieldOfView = 35;
    public float CameraHeight;
    public SceneLight Light = SceneLight.Default;

    public void ApplyTo(Camera3D camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = Transform3D.Of(camera.SceneObject);
        t.LocalPosition = new Vector3(0, CameraHeight, CameraDistance);
        var pitch = MathF.Atan2(CameraHeight, CameraDistance);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        camera.FieldOfView = FieldOfView;
        camera.Light = Light;
    }
}
