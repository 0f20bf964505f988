using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Rotation helpers over <see cref="Quaternion"/>. Angles are degrees. Euler angles apply z (roll),
/// then x (pitch), then y (yaw): +x pitches the nose down, +y turns right, +z lifts the right wing.
/// </summary>
public static class QuaternionMath
{
    // Below this cos(pitch) the yaw and roll axes coincide and only their sum or difference matters.
    private const double GimbalCos = 1e-5;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles that rebuild <paramref name="q"/> with <see cref="Euler(float,float,float)"/>, each in [0, 360).
    /// Pitch comes back within ±90 (as 0..90 or 270..360); straight up or down, roll is 0 and yaw takes the turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Doubles so that near-vertical rotations still split cleanly into yaw and roll.
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        double norm = Math.Sqrt(w * w + x * x + y * y + z * z);
        if (norm < 1e-12)
            return Vector3.Zero;
        w /= norm;
        x /= norm;
        y /= norm;
        z /= norm;

        // Entries of the rotation matrix R = Ry * Rx * Rz acting on column vectors.
        double m02 = 2 * (x * z + w * y);
        double m22 = 1 - 2 * (x * x + y * y);
        double m12 = 2 * (y * z - w * x);
        double m10 = 2 * (x * y + w * z);
        double m11 = 1 - 2 * (x * x + z * z);

        // m02 = sin(yaw)cos(pitch) and m22 = cos(yaw)cos(pitch), so their length is cos(pitch).
        double cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
        double pitch = Math.Atan2(-m12, cosPitch);
        double yaw;
        double roll;
        if (cosPitch > GimbalCos)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // At ±90 pitch the first column is (cos(yaw ∓ roll), 0, -sin(yaw ∓ roll)); roll 0 keeps it all in yaw.
            double m00 = 1 - 2 * (y * y + z * z);
            double m20 = 2 * (x * z - w * y);
            pitch = m12 < 0 ? Math.PI / 2 : -Math.PI / 2;
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    private static float WrapDegrees(double radians)
    {
        double degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0)
            degrees += 360.0;
        float f = (float)degrees;
        // -1e-9 wraps to 359.999..., which rounds to 360 as a float; also drops -0.
        return f >= 360f || f == 0f ? 0f : f;
    }

    /// <summary>Turn of <paramref name="degrees"/> about <paramref name="axis"/> (need not be unit length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSq = axis.LengthSquared();
        if (lengthSq < 1e-12f)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSq), degrees * Mathf.Deg2Rad);
    }

    /// <summary>Angle in [0, 360] and unit axis such that AngleAxis(angle, axis) gives back q. Identity reports 0 about +x.</summary>
    public static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = v.Length();
        // atan2 rather than acos(w): acos loses precision for small angles.
        angle = 2f * MathF.Atan2(sinHalf, q.W) * Mathf.Rad2Deg;
        axis = sinHalf > 1e-7f ? v / sinHalf : Vector3.UnitX;
    }

    /// <summary>
    /// Rotation whose forward (+z) is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.
    /// Identity for a zero forward; when forward is parallel to up, the smallest turn from +z is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float lengthSq = forward.LengthSquared();
        if (lengthSq < 1e-12f || !float.IsFinite(lengthSq))
            return Quaternion.Identity;
        var f = forward / MathF.Sqrt(lengthSq);

        var r = Vector3.Cross(up, f);
        float rightSq = r.LengthSquared();
        // |up × f|² = |up|² sin²θ; below sinθ ≈ 1e-4 the cross product is mostly rounding noise.
        if (rightSq <= 1e-8f * up.LengthSquared() || rightSq < 1e-30f)
            return FromToRotation(Vector3.UnitZ, f);
        // Rebuild right from up so the basis is orthonormal even when r came out slightly skewed.
        var u = Vector3.Normalize(Vector3.Cross(f, r));
        r = Vector3.Cross(u, f);

        // Rows are where x, y and z land, the layout System.Numerics matrices use.
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Smallest rotation taking the direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fromSq = from.LengthSquared();
        float toSq = to.LengthSquared();
        if (fromSq < 1e-12f || toSq < 1e-12f)
            return Quaternion.Identity;
        var a = from / MathF.Sqrt(fromSq);
        var b = to / MathF.Sqrt(toSq);

        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: any axis at right angles works; pick one that is not near-parallel to a.
            var axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Vector3.UnitY);
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        // (a × b, 1 + a·b) is the half-angle quaternion scaled by 2cos(θ/2).
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees (0..180) of the turn between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The relative turn's vector part holds sin(θ/2); atan2 stays precise for tiny angles
        // and the ratio ignores any uniform scale on the inputs.
        var d = Quaternion.Conjugate(a) * b;
        float sinHalf = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Spherical interpolation the short way round; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float dot = Quaternion.Dot(a, b);
        // q and -q are the same rotation; flipping b picks the shorter arc.
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9995f)
        {
            // Nearly equal: sin(θ) is too small to divide by, and a straight blend is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sinTheta = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sinTheta;
            wb = MathF.Sin(t * theta) / sinTheta;
        }
        return Quaternion.Normalize(new Quaternion(
            wa * a.X + wb * b.X,
            wa * a.Y + wb * b.Y,
            wa * a.Z + wb * b.Z,
            wa * a.W + wb * b.W));
    }

    /// <summary>Normalised linear blend the short way round: cheaper than slerp, uneven speed. t is clamped.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
            b = Quaternion.Negate(b);
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>, landing exactly on it when within reach.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegreesDelta || angle == 0f)
            return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }
}
