/*
 * Checks the seeded generator and the static Random against pinned outputs, repeated sequences and
 * averages over many draws. Each test starts its own source from a fixed seed or state, so the
 * counts and means are the same on every run and the tolerances don't fail by chance. Static
 * Random holds shared state, so the test that uses it seeds it first and compares it with a
 * private source of the same seed.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Maths;

public class RandomTests
{
    /// <summary>
    /// With ten bins this gives about 2000 hits per bin, with a spread near 42, so a 10% band is
    /// over four standard deviations wide.
    /// </summary>
    private const int Draws = 20000;

    [Fact]
    public void Generator_MatchesPinnedOutputs()
    {
        // Every seeded run depends on these exact bits; a change here breaks saved replays.
        var r = new RandomSource { state = new Random.State(1, 2, 3, 4) };
        // Array elements are evaluated left to right, so the four calls line up with the four
        // pinned outputs.
        Assert.Equal(new uint[] { 11520, 0, 5927040, 70819200 }, new[] { r.NextUInt(), r.NextUInt(), r.NextUInt(), r.NextUInt() });
        // Going through the seed constructor also pins how a seed is turned into a state.
        Assert.Equal(2314518269u, new RandomSource(12345).NextUInt());
    }

    [Fact]
    public void SameSeed_GivesSameSequence_DifferentSeedDoesNot()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        int sameAsOther = 0;
        for (int i = 0; i < 100; i++)
        {
            // Reading value advances the generator, so the draw is kept in a local; a second read
            // would compare a different number.
            float value = a.value;
            Assert.Equal(value, b.value);
            if (value == c.value)
                sameAsOther++;
        }
        Assert.True(sameAsOther < 5);
    }

    [Fact]
    public void StaticRandom_FollowsItsSeedAndRestoresState()
    {
        Random.InitState(7);
        var reference = new RandomSource(7);
        Assert.Equal(reference.value, Random.value);
        Assert.Equal(reference.Range(0, 1000), Random.Range(0, 1000));

        var saved = Random.state;
        var first = new[] { Random.value, Random.Range(-5f, 5f), Random.onUnitSphere.X };
        Random.state = saved;
        var second = new[] { Random.value, Random.Range(-5f, 5f), Random.onUnitSphere.X };
        Assert.Equal(first, second);
    }

    [Fact]
    public void RestoringState_RepeatsTheSequence()
    {
        var r = new RandomSource(99);
        r.Range(0, 10);
        var saved = r.state;
        // ToArray runs the lazy query now. Without it both sequences would be drawn only inside
        // the assert, after the state was restored.
        var first = Enumerable.Range(0, 50).Select(_ => r.Range(0, 1_000_000)).ToArray();
        r.state = saved;
        var second = Enumerable.Range(0, 50).Select(_ => r.Range(0, 1_000_000)).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void AllZeroState_IsRejected()
    {
        var r = new RandomSource(1);
        Assert.Throws<ArgumentException>(() => r.state = default);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 7)]
    public void RangeInt_CoversEveryValueEvenlyAndNeverMax(int min, int max)
    {
        var r = new RandomSource(min * 31 + max);
        // max is exclusive, so (-3, 3) needs six bins: -3 lands in index 0 and 2 in index 5.
        var counts = new int[max - min];
        for (int i = 0; i < Draws; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // The cast keeps the fraction: seven bins expect 2857.14 hits each, not 2857.
        float expected = (float)Draws / counts.Length;
        foreach (int count in counts)
            Assert.InRange(count, expected * 0.9f, expected * 1.1f);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void RangeInt_EmptyRangeGivesMin(int min, int max)
    {
        Assert.Equal(min, new RandomSource(3).Range(min, max));
    }

    [Fact]
    public void RangeInt_FullIntSpanDoesNotOverflow()
    {
        // The span here is 2^32 − 1, which wraps to −1 in int arithmetic. About half of the draws
        // should be negative.
        var r = new RandomSource(5);
        int negatives = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (r.Range(int.MinValue, int.MaxValue) < 0)
                negatives++;
        }
        Assert.InRange(negatives, 400, 600);
    }

    [Theory]
    [InlineData(-2.5f, 7f)]
    [InlineData(3f, 3f)]
    [InlineData(1f, -1f)]
    [InlineData(0f, 1e-6f)]
    public void RangeFloat_StaysWithinBounds(float a, float b)
    {
        var r = new RandomSource(11);
        // The bounds are sorted for the check only; Range itself gets them as given, so (1, −1)
        // exercises reversed bounds.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < Draws; i++)
            Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Fact]
    public void Value_IsInUnitIntervalWithMeanOneHalf()
    {
        var r = new RandomSource(13);
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float v = r.value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        // The standard error of this mean is about 0.002, so the band is nearly five of them on
        // each side.
        Assert.InRange(sum / Draws, 0.49, 0.51);
    }

    [Fact]
    public void SpherePoints_HaveRightLengthsAndNoDirectionalBias()
    {
        var r = new RandomSource(17);
        Vector3 insideSum = default, onSum = default;
        Vector2 circleSum = default;
        for (int i = 0; i < Draws; i++)
        {
            var inside = r.insideUnitSphere;
            var on = r.onUnitSphere;
            var circle = r.insideUnitCircle;
            Assert.True(inside.LengthSquared() <= 1f);
            Assert.Equal(1f, on.Length(), 4);
            Assert.True(circle.LengthSquared() <= 1f);
            insideSum += inside;
            onSum += on;
            circleSum += circle;
        }
        // Means of symmetric distributions sit at the origin; 0.03 is several standard errors.
        Assert.True((insideSum / Draws).Length() < 0.03f);
        Assert.True((onSum / Draws).Length() < 0.03f);
        Assert.True((circleSum / Draws).Length() < 0.03f);
    }

    [Fact]
    public void Rotation_IsUnitAndPointsForwardEveryWay()
    {
        var r = new RandomSource(19);
        // Evenly spread directions cancel out, while forwards kept to one half-space would leave a
        // mean length near 0.5.
        var forwardSum = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            var q = r.rotation;
            Assert.Equal(1f, q.Length(), 4);
            forwardSum += Vector3.Transform(Vector3.UnitZ, q);
        }
        Assert.True((forwardSum / Draws).Length() < 0.03f);
    }
}
