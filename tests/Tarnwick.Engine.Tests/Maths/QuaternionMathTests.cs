/*
 * Checks QuaternionMath and VectorMath in a frame where +x is right, +y is up and +z is forward,
 * with angles in degrees. MathAssert holds the comparisons that both test classes share: vectors
 * by distance and rotations by the angle between them. SameRotation itself relies on
 * QuaternionMath.Angle, so when many tests fail at once, look first at the tests that check Angle
 * against plain numbers. Tests build their own inputs and share no state, so their order does not
 * matter.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Maths;

internal static class MathAssert
{
    /// <summary>
    /// A NaN in either vector fails as well, since a comparison with NaN is false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares the angle and not the components, because q and -q are the same rotation. A NaN
    /// angle fails the comparison too.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = QuaternionMath.Angle(expected, actual);
        Assert.True(angle < toleranceDegrees, $"rotations differ by {angle}°: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Also demands unit length within four decimals, so a zero quaternion fails although its
    /// components are finite.
    /// </summary>
    public static void Finite(Quaternion q)
    {
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"not finite: {q}");
        Assert.Equal(1f, q.Length(), 4);
    }
}

public class QuaternionMathTests
{
    // Which unit axis to rotate: 0 = right (+x), 1 = up (+y), 2 = forward (+z).
    private static Vector3 Axis(int index) => index switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>
    /// Each row holds the three angles, the index of the axis to turn and where that axis must end
    /// up. The angles act about the fixed axes in the order roll (z), pitch (x), yaw (y), and the
    /// rows with two or three angles would fail in another order.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 2, 0f, -1f, 0f)]  // +x pitches the nose down
    [InlineData(0f, 90f, 0f, 2, 1f, 0f, 0f)]   // +y turns right
    [InlineData(0f, 0f, 90f, 0, 0f, 1f, 0f)]   // +z lifts the right wing
    [InlineData(0f, 90f, 90f, 0, 0f, 1f, 0f)]  // roll first: right goes up, then yaw leaves it there
    [InlineData(0f, 90f, 90f, 2, 1f, 0f, 0f)]  // roll leaves forward, yaw turns it right
    [InlineData(90f, 90f, 0f, 2, 0f, -1f, 0f)] // pitch first: nose down, yaw leaves it there
    [InlineData(90f, 0f, 90f, 1, -1f, 0f, 0f)] // roll sends up to left, pitch leaves it there
    [InlineData(90f, 90f, 90f, 0, 1f, 0f, 0f)] // right → up → forward → right
    public void Euler_RotatesAxesAsHandWorked(float x, float y, float z, int axis, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Vector3.Transform(Axis(axis), QuaternionMath.Euler(x, y, z)));
    }

    [Fact]
    public void Euler_AppliesRollBeforeYaw()
    {
        var euler = QuaternionMath.Euler(0f, 90f, 90f);
        var yaw = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        var roll = QuaternionMath.AngleAxis(90f, Vector3.UnitZ);

        // In System.Numerics the right-hand factor acts first, so yaw * roll means roll and then
        // yaw.
        MathAssert.SameRotation(yaw * roll, euler);
        // The other order sends right to back instead of up, so the two are really different.
        MathAssert.Near(new Vector3(0f, 0f, -1f), Vector3.Transform(Vector3.UnitX, roll * yaw));
        MathAssert.Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, euler));
    }

    /// <summary>
    /// Angles come back without negative values, and with pitch within 90° of level: -30 returns as
    /// 330, and a pitch of 120 as 60 with yaw and roll both at 180. At exactly ±90 yaw and roll
    /// turn about the same line, so roll is reported as 0 and yaw carries both: 30 - 20 = 10
    /// looking down, 30 + 20 = 50 looking up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 400f, -45f, 330f, 40f, 315f)]
    [InlineData(10f, 200f, 370f, 10f, 200f, 10f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(-89f, -170f, 179f, 271f, 190f, 179f)]
    [InlineData(0f, 359.5f, 0.5f, 0f, 359.5f, 0.5f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]  // past vertical: pitch folds back, yaw and roll flip
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]   // straight down: yaw - roll
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)] // straight up: yaw + roll
    [InlineData(450f, 0f, 0f, 90f, 0f, 0f)]
    public void ToEuler_InvertsEulerIntoCanonicalAngles(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = QuaternionMath.Euler(x, y, z);
        var e = QuaternionMath.ToEuler(q);

        // The angles may differ from the input, but they must rebuild the same rotation.
        MathAssert.SameRotation(q, QuaternionMath.Euler(e));
        // Checks the raw angles, because DeltaAngle below would accept -30 in place of 330.
        foreach (float c in new[] { e.X, e.Y, e.Z })
            Assert.InRange(c, 0f, 359.99999f);
        // Compared as a turn, so that a value just under 360 still matches an expected 0.
        Assert.Equal(0f, Mathf.DeltaAngle(ex, e.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(ey, e.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(ez, e.Z), 2);
    }

    /// <summary>
    /// Each row holds forward, up hint and expected up, and neither input needs unit length. The
    /// expected up is the hint with its part along forward removed, then normalised: forward (2,
    /// -1, 0) with a hint along +y leaves (0.4, 0.8, 0), which scales to (0.447, 0.894, 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 1f, 0f, 0f, 0.70710677f, -0.70710677f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, 1f, 0f, 0f)]   // up hint along +x rolls a quarter turn
    [InlineData(2f, -1f, 0f, 0f, 3f, 0f, 0.4472136f, 0.8944272f, 0f)]
    public void LookRotation_FacesForwardWithUpLeaningToHint(float fx, float fy, float fz, float ux, float uy, float uz, float eux, float euy, float euz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = QuaternionMath.LookRotation(forward, new Vector3(ux, uy, uz));

        MathAssert.Finite(q);
        MathAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        MathAssert.Near(new Vector3(eux, euy, euz), Vector3.Transform(Vector3.UnitY, q));
    }

    /// <summary>
    /// Leaving out the hint must act like world up, which gives no roll. Forward (0, -1, 1) is a
    /// pitch of +45 because positive pitch points the nose down.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f, 225f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)]
    public void LookRotation_DefaultUpMatchesEuler(float fx, float fy, float fz, float x, float y, float z)
    {
        MathAssert.SameRotation(QuaternionMath.Euler(x, y, z), QuaternionMath.LookRotation(new Vector3(fx, fy, fz)));
    }

    /// <summary>
    /// With forward along the hint, their cross product vanishes and gives no sideways direction.
    /// Roll is then arbitrary, so only finiteness and facing are checked; the 1e-6 row covers a
    /// direction that is almost but not quite parallel.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    [InlineData(0f, 1f, 1e-6f)]
    public void LookRotation_ParallelToUp_StillFacesForward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = QuaternionMath.LookRotation(forward, Vector3.UnitY);

        MathAssert.Finite(q);
        MathAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// A zero vector has no direction to normalise, so the result is exactly the identity and not
    /// NaN.
    /// </summary>
    [Fact]
    public void LookRotation_ZeroForwardIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, QuaternionMath.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// For opposite vectors the cross product is zero and many axes give a valid half turn. The
    /// test accepts whichever is chosen, as it checks only where the vector lands and how far it
    /// turned.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]     // opposite
    [InlineData(0f, 2f, 0f, 0f, -3f, 0f)]     // opposite
    [InlineData(1f, 2f, 3f, -1f, -2f, -3f)]   // opposite, off-axis
    [InlineData(1f, 2f, 3f, 1f, 2f, 3.0001f)] // nearly equal
    public void FromToRotation_TakesTheSmallestTurnOntoTarget(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = QuaternionMath.FromToRotation(from, to);

        MathAssert.Finite(q);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Landing on the target would still allow an extra twist about it; requiring the turn to
        // equal the angle between the vectors rules that out.
        Assert.Equal(VectorMath.Angle(from, to), QuaternionMath.Angle(Quaternion.Identity, q), 2);
    }

    /// <summary>
    /// The angle is the short way round, so yaw 10 to yaw 350 is 20. For the 0.05° row, the cosine
    /// is so near 1 that a float arccosine keeps hardly any precision.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 90f)]
    [InlineData(0f, 10f, 0f, 0f, 350f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0.05f, 0f, 0.05f)] // small turns must not collapse to 0
    [InlineData(30f, 0f, 0f, 0f, 0f, 0f, 30f)]
    public void Angle_BetweenRotations(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var angle = QuaternionMath.Angle(QuaternionMath.Euler(ax, ay, az), QuaternionMath.Euler(bx, by, bz));
        Assert.Equal(expected, angle, 2);
    }

    [Fact]
    public void Angle_TreatsQAndMinusQAsTheSame()
    {
        var q = QuaternionMath.Euler(20f, 30f, 40f);
        // Without allowing for the sign, the negated quaternion would measure as a full 360° turn.
        Assert.Equal(0f, QuaternionMath.Angle(q, Quaternion.Negate(q)), 3);
    }

    /// <summary>
    /// The 0.25 row separates a true arc from a normalised linear blend, which would reach only
    /// about 21.6° there; at the midpoint the two agree.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(1.5f, 90f)] // clamped
    [InlineData(-1f, 0f)]   // clamped
    public void Slerp_FollowsTheYawArc(float t, float expectedYaw)
    {
        var result = QuaternionMath.Slerp(Quaternion.Identity, QuaternionMath.Euler(0f, 90f, 0f), t);
        MathAssert.SameRotation(QuaternionMath.Euler(0f, expectedYaw, 0f), result);
    }

    [Fact]
    public void SlerpUnclamped_Extrapolates()
    {
        var result = QuaternionMath.SlerpUnclamped(Quaternion.Identity, QuaternionMath.Euler(0f, 30f, 0f), 2f);
        MathAssert.SameRotation(QuaternionMath.Euler(0f, 60f, 0f), result);
    }

    [Fact]
    public void SlerpAndLerp_TakeTheShortPathForNegatedTarget()
    {
        // -q is the same 90° yaw; the long way round would pass through 135° at the midpoint.
        var target = Quaternion.Negate(QuaternionMath.Euler(0f, 90f, 0f));
        MathAssert.SameRotation(QuaternionMath.Euler(0f, 45f, 0f), QuaternionMath.Slerp(Quaternion.Identity, target, 0.5f));
        // Lerp can share the expected value because a linear blend also passes through 45° at the
        // midpoint, by symmetry.
        MathAssert.SameRotation(QuaternionMath.Euler(0f, 45f, 0f), QuaternionMath.Lerp(Quaternion.Identity, target, 0.5f));
    }

    /// <summary>
    /// 89.5 stops just short of the 90° target, so a step that snaps too early would fail.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89.5f, 89.5f)]
    public void RotateTowards_CapsTheTurn(float maxDelta, float expectedYaw)
    {
        var to = QuaternionMath.Euler(0f, 90f, 0f);
        var result = QuaternionMath.RotateTowards(Quaternion.Identity, to, maxDelta);
        MathAssert.SameRotation(QuaternionMath.Euler(0f, expectedYaw, 0f), result);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(200f)]
    public void RotateTowards_LandsExactlyWhenWithinReach(float maxDelta)
    {
        var to = QuaternionMath.Euler(0f, 90f, 0f);
        // Compared exactly, sign included: within reach the target itself must come back, not a
        // nearly equal blend. The 200 row shows that spare reach does not overshoot.
        Assert.Equal(to, QuaternionMath.RotateTowards(Quaternion.Identity, to, maxDelta));
    }

    /// <summary>
    /// The axes (0, 2, 0) and (1, 2, 3) do not have unit length, but the axis read back must.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 2f, 0f)]
    [InlineData(37f, 1f, 2f, 3f)]
    [InlineData(-120f, 0f, 0f, 1f)]
    public void AngleAxis_RoundTripsThroughToAngleAxis(float degrees, float x, float y, float z)
    {
        var q = QuaternionMath.AngleAxis(degrees, new Vector3(x, y, z));
        QuaternionMath.ToAngleAxis(q, out float angle, out var axis);

        Assert.Equal(1f, axis.Length(), 4);
        // Compares rotations and not the raw pair, because -120° about an axis equals +120° about
        // its opposite.
        MathAssert.SameRotation(q, QuaternionMath.AngleAxis(angle, axis));
        Assert.Equal(MathF.Abs(degrees), QuaternionMath.Angle(Quaternion.Identity, q), 2);
    }
}

public class VectorMathTests
{
    /// <summary>
    /// Length does not affect the angle, and a zero vector gives 0 instead of NaN. The 0.001 row,
    /// atan(0.001) or about 0.0573°, checks that small angles keep their precision.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 3f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 0.001f, 0f, 0.0572958f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Angle_Table(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]  // turning right about up is positive
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, -1f, 0f, 1f, 0f, 0f, 90f)] // nose down about right is positive
    public void SignedAngle_MatchesAngleAxisDirection(float ax, float ay, float az, float bx, float by, float bz, float nx, float ny, float nz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var axis = new Vector3(nx, ny, nz);
        float angle = VectorMath.SignedAngle(from, to, axis);

        Assert.Equal(expected, angle, 3);
        // Turning 'from' by the signed angle about the same axis must reach 'to', which ties the
        // sign to the direction AngleAxis turns.
        MathAssert.Near(to, Vector3.Transform(from, QuaternionMath.AngleAxis(angle, axis)));
    }

    [Fact]
    public void Projections_SplitAVector()
    {
        var v = new Vector3(1f, 2f, 3f);
        // A length of 2 shows that the normal need not be a unit vector.
        var n = new Vector3(0f, 2f, 0f);
        MathAssert.Near(new Vector3(0f, 2f, 0f), VectorMath.Project(v, n));
        MathAssert.Near(new Vector3(1f, 0f, 3f), VectorMath.ProjectOnPlane(v, n));
        // With a zero normal the projection is zero and the plane part is the whole vector, so the
        // two parts still add up to v.
        Assert.Equal(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
        Assert.Equal(v, VectorMath.ProjectOnPlane(v, Vector3.Zero));
    }

    /// <summary>
    /// (3, 4, 0) has length 5, so a limit of 2 scales it by 2/5 to (1.2, 1.6, 0), and a limit of 10
    /// leaves it alone. Moving from the origin gives the same numbers, so both functions share the
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.2f, 1.6f)]
    [InlineData(10f, 3f, 4f)]
    public void ClampMagnitudeAndMoveTowards_CapLength(float max, float ex, float ey)
    {
        var expected = new Vector3(ex, ey, 0f);
        MathAssert.Near(expected, VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), max));
        MathAssert.Near(expected, VectorMath.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), max));
    }

    /// <summary>
    /// A vector of length 1e-6 counts as zero and must not be scaled up to a unit vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 4f, 0f, 0.6f, 0.8f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_GivesZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), new Vector3(x, y, z).Normalized(), 1e-6f);
    }

    [Fact]
    public void SmallHelpers()
    {
        // Reflecting flips only the part along the normal, so a falling (1, -1, 0) bounces up off
        // the floor.
        MathAssert.Near(new Vector3(1f, 1f, 0f), VectorMath.Reflect(new Vector3(1f, -1f, 0f), Vector3.UnitY));
        MathAssert.Near(new Vector3(2f, -6f, 12f), VectorMath.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, -3f, 4f)));
        // The factor is clamped at both ends: 1.5 acts as 1 here, and -2 acts as 0 in the Vector2
        // overload below.
        MathAssert.Near(new Vector3(10f, 0f, 0f), VectorMath.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), 1.5f));
        Assert.Equal(Vector2.Zero, VectorMath.Lerp(Vector2.Zero, Vector2.One, -2f));
    }

    [Fact]
    public void SmoothDamp_ConvergesWithoutPassingTheGoal()
    {
        var goal = new Vector3(3f, -4f, 12f);
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        float previousDistance = Vector3.Distance(position, goal);
        // 300 frames of 1/60 s simulate five seconds.
        for (int frame = 0; frame < 300; frame++)
        {
            position = VectorMath.SmoothDamp(position, goal, ref velocity, 0.3f, 1f / 60f);
            float distance = Vector3.Distance(position, goal);
            // The small slack absorbs rounding once the position has all but settled.
            Assert.True(distance <= previousDistance + 1e-5f, $"moved away at frame {frame}");
            // The path starts at the origin, so the goal vector is also the direction of travel; a
            // negative dot product means the position has gone beyond the goal.
            Assert.True(Vector3.Dot(goal - position, goal) >= -1e-4f, $"passed the goal at frame {frame}");
            previousDistance = distance;
        }
        MathAssert.Near(goal, position, 1e-3f);

        // Arriving fast on a long frame would carry it past; it must stop on the goal instead.
        velocity = new Vector3(0f, 0f, 100f);
        // The goal is 1 unit away, while a speed of 100 for 0.1 s would cover 10. Position and
        // velocity are compared exactly, as the stop must land on the goal with no speed left.
        Assert.Equal(goal, VectorMath.SmoothDamp(goal - new Vector3(0f, 0f, 1f), goal, ref velocity, 0.3f, 0.1f));
        Assert.Equal(Vector3.Zero, velocity);
    }
}
