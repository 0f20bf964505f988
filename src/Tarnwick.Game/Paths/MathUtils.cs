using System.Numerics;

namespace Tarnwick.Paths;

/// <summary>Easing and quaternion curves for keyframed paths.</summary>
public static class MathUtils
{
    /// <summary>
    /// A sine acceleration up to <paramref name="k1"/>, constant speed to <paramref name="k2"/>, a sine
    /// deceleration after; normalised so 0 maps to 0 and 1 to 1. (0, 1) leaves the parameter as it is.
    /// </summary>
    public static float Ease(float t, float k1, float k2)
    {
        const float TwoOverPi = 2f / MathF.PI;
        float f = k1 * TwoOverPi + k2 - k1 + (1f - k2) * TwoOverPi;
        float s;
        if (t < k1)
            s = k1 * TwoOverPi * (MathF.Sin(t / k1 * MathF.PI * 0.5f - MathF.PI * 0.5f) + 1f);
        // A deceleration of no length (k2 = 1) would divide by zero at the very end.
        else if (t < k2 || k2 >= 1f)
            s = k1 * TwoOverPi + t - k1;
        else
            s = k1 * TwoOverPi + k2 - k1 + (1f - k2) * TwoOverPi * MathF.Sin((t - k2) / (1f - k2) * MathF.PI * 0.5f);
        return s / f;
    }

    /// <summary>Spherical quadrangle interpolation from <paramref name="q0"/> to <paramref name="q1"/> through the control quaternions.</summary>
    public static Quaternion GetQuatSquad(float t, Quaternion q0, Quaternion q1, Quaternion a0, Quaternion a1)
    {
        float slerpT = 2f * t * (1f - t);
        var p = SlerpNoInvert(q0, q1, t);
        var q = SlerpNoInvert(a0, a1, t);
        return SlerpNoInvert(p, q, slerpT);
    }

    /// <summary>The control quaternion at <paramref name="q1"/> between its neighbours, for a smooth turn through it.</summary>
    public static Quaternion GetSquadIntermediate(Quaternion q0, Quaternion q1, Quaternion q2)
    {
        var inverse = Quaternion.Conjugate(Quaternion.Normalize(q1));
        var toNext = Log(inverse * q2);
        var toPrev = Log(inverse * q0);
        var sum = -(toNext + toPrev) * 0.25f;
        return Quaternion.Normalize(q1 * Exp(sum));
    }

    /// <summary>A slerp that does not take the shorter arc: squad's control points must keep their side.</summary>
    public static Quaternion SlerpNoInvert(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (MathF.Abs(dot) > 0.9999f)
            return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    private static Quaternion Log(Quaternion q)
    {
        float a = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sin(a);
        if (MathF.Abs(sin) < 1e-6f)
            return new Quaternion(0f, 0f, 0f, 0f);
        float k = a / sin;
        return new Quaternion(q.X * k, q.Y * k, q.Z * k, 0f);
    }

    private static Quaternion Exp(Quaternion q)
    {
        float a = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        float sin = MathF.Sin(a);
        float k = a > 1e-6f ? sin / a : 1f;
        return new Quaternion(q.X * k, q.Y * k, q.Z * k, MathF.Cos(a));
    }
}
