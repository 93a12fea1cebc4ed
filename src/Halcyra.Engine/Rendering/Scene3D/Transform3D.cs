using System.Numerics;

namespace Halcyra.Engine;

/// <summary>Position, rotation and scale of a scene object in 3D, relative to the nearest parent that has one.</summary>
public sealed class Transform3D : Component
{
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform3D? Parent
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Transform3D>() is { } t) return t;
            return null;
        }
    }

    public Matrix4x4 LocalMatrix
        => Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local to world (row vectors: a point times this matrix).</summary>
    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 WorldPosition => Vector3.Transform(Vector3.Zero, WorldMatrix);

    public Quaternion WorldRotation => Parent is { } p ? Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, p.WorldRotation)) : LocalRotation;

    /// <summary>Turns by Euler angles in degrees about the world's axes (x first, then y, then z).</summary>
    public void RotateWorld(Vector3 eulerDegrees)
    {
        var r = eulerDegrees * (MathF.PI / 180);
        var delta = Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
        // A turn about the world's axes comes after the rotation the object already has (of a parentless object).
        LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, delta));
    }

    /// <summary>The transform of an object, added when it has none yet.</summary>
    public static Transform3D Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<Transform3D>() ?? obj.AddComponent<Transform3D>();
    }
}
