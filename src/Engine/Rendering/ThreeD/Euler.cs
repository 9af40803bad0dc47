using System.Numerics;

namespace TileBlast.Engine.Rendering.ThreeD;

/// <summary>
/// Rotations as three angles in degrees: about z first, then x, then y (each about the fixed axes), read back in
/// the range 0 to 360.
/// </summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Deg, degrees.X / Deg, degrees.Z / Deg);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx), y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    /// <summary>An angle in [0, 360), with values a rounding hair below 360 read as 0.</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 359.9995f ? 0 : a;
    }

    /// <summary>The local rotation of a transform as angles.</summary>
    public static Vector3 GetLocalEuler(this Core.Transform t) => FromQuaternion(t.LocalRotation);

    public static void SetLocalEuler(this Core.Transform t, Vector3 degrees) => t.LocalRotation = ToQuaternion(degrees);
}
