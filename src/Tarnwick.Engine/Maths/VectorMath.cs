using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>Vector helpers System.Numerics lacks. Angles are degrees.</summary>
public static class VectorMath
{
    // Vectors shorter than this have no usable direction.
    private const float TinyLengthSq = 1e-10f;

    /// <summary>Unit vector in the same direction, or zero when the vector is too short to have one.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float lengthSq = v.LengthSquared();
        return lengthSq > TinyLengthSq ? v / MathF.Sqrt(lengthSq) : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta * (maxDistanceDelta / distance);
    }

    /// <summary>Unsigned angle in degrees (0..180); 0 if either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < TinyLengthSq || to.LengthSquared() < TinyLengthSq)
            return 0f;
        // atan2 of |a × b| and a·b is accurate near 0 and 180, where acos is not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/>, positive when turning about
    /// <paramref name="axis"/> the way <see cref="QuaternionMath.AngleAxis"/> turns for a positive angle.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float lengthSq = onNormal.LengthSquared();
        if (lengthSq < TinyLengthSq)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / lengthSq);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float lengthSq = planeNormal.LengthSquared();
        if (lengthSq < TinyLengthSq)
            return vector;
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / lengthSq);
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float lengthSq = vector.LengthSquared();
        if (lengthSq <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(lengthSq));
    }

    /// <summary>Vector form of <see cref="Mathf.SmoothDamp(float,float,ref float,float,float,float)"/>; maxSpeed caps the length of the step.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
            return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        var goal = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;

        // Passed the goal this step: the result lies beyond it along the approach direction.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Linear blend with t clamped to 0..1 (Vector3.Lerp extrapolates).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Mirrors a direction off a surface; <paramref name="normal"/> should be unit length.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Vector3.Dot(direction, normal) * normal;
}
