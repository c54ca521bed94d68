using System.Numerics;

namespace Ragline.Platform;

/// <summary>Rotation helpers in the engine's conventions: +z is forward, +y up, angles in degrees.</summary>
public static class Rotations
{
    /// <summary>
    /// The rotation whose forward axis (+z) points along <paramref name="forward"/> and whose up axis lies as
    /// close to <paramref name="up"/> as it can. A forward parallel to the hint falls back to +z as the hint.
    /// A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(Vector3.UnitZ, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(Vector3.UnitY, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics uses row vectors: the rows of a rotation matrix are the images of the axes
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation of Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Angle between two directions in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }
}
