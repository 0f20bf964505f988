/*
 * Pins down the numeric behaviour of the scalar helpers in Mathf, mainly through tables of worked
 * values that include the edge cases: empty ranges, ties, wrap-around and out-of-range factors.
 * The later tests run SmoothDamp over simulated frames and sample PerlinNoise over a grid and
 * along lines, checking properties such as bounds and continuity instead of single results. The
 * tests share no state. Where Assert.Equal on floats has a third argument, it is the number of
 * decimal places compared.
 */
namespace Tarnwick.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// A reversed range works too: from 10 to 0, 2.5 lies at (2.5 - 10) / (0 - 10) = 0.75. When
    /// both ends are equal the result is 0, whatever v is, instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(-2f, 2f, 1f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerp_ClampsAndHandlesEmptyRange(float a, float b, float v, float expected)
    {
        Assert.Equal(expected, Mathf.InverseLerp(a, b, v), 6);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-0.6f, -1)]
    public void Rounding_GoesHalfToEven(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    /// <summary>
    /// Results lie above -180 and up to 180: 0 to 190 is -170, while an exact half turn comes out
    /// as +180. Whole turns drop out, so -400 to 30 is 430 - 360 = 70.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-400f, 30f, 70f)]
    [InlineData(30f, 30f, 0f)]
    public void DeltaAngle_IsShortestSignedTurn(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(350f, 10f, 2f, 10f)]
    public void LerpAngle_GoesTheShortWay(float a, float b, float t, float expected)
    {
        // Compared through DeltaAngle because 0 and 360 are the same heading, and halfway from 350
        // to 10 may come back as either.
        Assert.Equal(0f, Mathf.DeltaAngle(expected, Mathf.LerpAngle(a, b, t)), 3);
    }

    /// <summary>
    /// On arrival the result is the target's own value, 10, and not the equivalent 370 that
    /// counting up from 350 would give.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_StepsTheShortWayAndLands(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_CapsTheStep(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta), 5);
    }

    /// <summary>
    /// Unlike the % operator, the result is not negative: -10 wraps to 350. The length itself is
    /// excluded, so 5 with length 2.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5f, 2.5f, 0f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_WrapsIntoRange(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);
    }

    /// <summary>
    /// A triangle wave with period 2 * length. With length 2, 3 is on the way back down at 1, 5 is
    /// one period past 1, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_Bounces(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathf.PingPong(t, length), 4);
    }

    [Theory]
    [InlineData(1.5f, 10f, 15f)]
    [InlineData(-1f, 0f, -10f)]
    [InlineData(0.25f, 2.5f, 2.5f)]
    public void Lerp_ClampsTButUnclampedDoesNot(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(0f, 10f, t), 5);
        Assert.Equal(unclamped, Mathf.LerpUnclamped(0f, 10f, t), 5);
    }

    /// <summary>
    /// The curve is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. Without clamping, t = 2
    /// would give -4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void SmoothStep_EasesAndClamps(float t, float expected)
    {
        Assert.Equal(expected, Mathf.SmoothStep(0f, 1f, t), 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_TreatsZeroAsPositive(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
        // Repeats the zero row with negative zero, which a test of the sign bit alone would report
        // as -1.
        Assert.Equal(expected, Mathf.Sign(value == 0f ? -0f : value));
    }

    /// <summary>
    /// The tolerance grows with the operands: a gap of 0.5 is accepted at a million, yet 1e-30 does
    /// not count as close to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_UsesRelativeTolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    /// <summary>
    /// 3 lies midway between 2 and 4 and goes up, as 6 does to 8; 5 is nearer to 4. The largest int
    /// gives 2^30 because 2^31 does not fit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 4)]
    [InlineData(6, 8)]
    [InlineData(100, 128)]
    [InlineData(1023, 1024)]
    [InlineData(int.MaxValue, 1 << 30)]
    public void ClosestPowerOfTwo_RoundsToNearestTiesUp(int value, int expected)
    {
        Assert.Equal(expected, Mathf.ClosestPowerOfTwo(value));
    }

    /// <summary>
    /// 0 and int.MinValue both pass the usual n &amp; (n - 1) == 0 test, so they check that
    /// non-positive values are ruled out separately.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(64, true)]
    [InlineData(0, false)]
    [InlineData(96, false)]
    [InlineData(-8, false)]
    [InlineData(int.MinValue, false)]
    public void IsPowerOfTwo_Table(int value, bool expected)
    {
        Assert.Equal(expected, Mathf.IsPowerOfTwo(value));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void SmoothDamp_ConvergesOnAStepWithoutOvershoot(float deltaTime)
    {
        float position = 0f;
        float velocity = 0f;
        float previous = position;
        for (float t = 0f; t < 5f; t += deltaTime)
        {
            position = Mathf.SmoothDamp(position, 10f, ref velocity, 0.3f, deltaTime);
            // The previous position as lower bound forbids moving back, and 10 as upper bound
            // forbids overshoot.
            Assert.InRange(position, previous, 10f);
            previous = position;
        }
        Assert.Equal(10f, position, 3);
    }

    /// <summary>
    /// The goal is 1 away in the second row, and a speed of 100 for 1/60 s would cover about 1.7.
    /// The result must be exactly the goal, with the velocity cleared so that the next call does
    /// not push past it.
    /// </summary>
    [Theory]
    [InlineData(9f, 30f, 0.1f)]
    [InlineData(9f, 100f, 1f / 60f)]
    [InlineData(0f, 100f, 0.5f)]
    public void SmoothDamp_StopsAtTheGoalWhenMomentumWouldCarryItPast(float current, float velocity, float deltaTime)
    {
        float position = Mathf.SmoothDamp(current, 10f, ref velocity, 0.3f, deltaTime);
        Assert.Equal(10f, position);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_RespectsMaxSpeed()
    {
        float position = 0f;
        float velocity = 0f;
        // 60 frames make one second, so a top speed of 2 allows at most 2 units of travel; the
        // lower bound of 0.5 rejects a value that hardly moves.
        for (int frame = 0; frame < 60; frame++)
            position = Mathf.SmoothDamp(position, 100f, ref velocity, 0.5f, 2f, 1f / 60f);
        Assert.InRange(position, 0.5f, 2f);
    }

    [Fact]
    public void PerlinNoise_StaysInRangeAndIsHalfOnTheLattice()
    {
        // Started at the opposite ends of the range so that the samples pull both inwards to the
        // real extremes.
        float min = 1f, max = 0f;
        // The uneven steps land at varying places within the cells, on both sides of zero.
        for (float x = -20f; x < 20f; x += 0.37f)
        {
            for (float y = -20f; y < 20f; y += 0.41f)
            {
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = Math.Min(min, n);
                max = Math.Max(max, n);
            }
        }
        // A flat or barely moving field would pass the bounds check; demand real variation.
        Assert.True(max - min > 0.5f, $"range {min}..{max}");
        // Gradient noise is zero at whole coordinates, which becomes 0.5 once mapped to 0..1.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, -7f), 6);
        Assert.Equal(Mathf.PerlinNoise(1.234f, 5.678f), Mathf.PerlinNoise(1.234f, 5.678f));
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 1f, 0f)]
    [InlineData(-3.3f, 7.7f, 0f, 1f)]
    [InlineData(10.5f, -0.5f, 0.6f, 0.8f)]
    public void PerlinNoise_IsContinuousAcrossCells(float x0, float y0, float dx, float dy)
    {
        // Walk four cells with tiny steps: neighbouring samples must stay close, including at cell edges.
        const float step = 0.001f;
        float previous = Mathf.PerlinNoise(x0, y0);
        for (int i = 1; i <= 4000; i++)
        {
            // Computed from the start each time, so rounding errors do not add up over 4000 steps.
            // The limit of 0.01 per 0.001 step allows a slope of 10 but catches a jump at a cell
            // edge.
            float n = Mathf.PerlinNoise(x0 + dx * step * i, y0 + dy * step * i);
            Assert.True(MathF.Abs(n - previous) < 0.01f, $"jump of {n - previous} at step {i}");
            previous = n;
        }
    }
}
