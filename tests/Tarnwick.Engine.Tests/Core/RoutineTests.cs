/*
 * Checks when coroutines and delayed calls resume, stop and get cancelled. A test builds a
 * TestWorld, starts routines on a behaviour, then drives frames through world.Step or world.Host
 * and reads what the routines wrote into a list or counter. The world has to exist before Make or
 * new GameObject is called, and time moves only when the test advances it. Recorder.Journal is
 * static, so the test that reads it clears it first.
 */
using System.Collections;

namespace Tarnwick.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static Host Make() => new GameObject("RoutineHost").AddComponent<Host>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_once_per_frame()
    {
        using var world = new TestWorld();
        var steps = new List<int>();
        Make().StartCoroutine(Count(steps));
        // No frame has been stepped yet, so this entry can only come from StartCoroutine running
        // the body up to its first yield.
        Assert.Equal(new[] { Time.frameCount }, steps);
        world.Step(3);
        // One entry from the start plus one for each of three steps makes 4. The distinct count
        // then shows that no frame resumed the routine twice.
        Assert.Equal(4, steps.Count);
        Assert.Equal(steps.Distinct().Count(), steps.Count);

        static IEnumerator Count(List<int> into)
        {
            while (true)
            {
                into.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_realtime_waits_do_not()
    {
        using var world = new TestWorld();
        var done = new List<string>();
        var host = Make();
        host.StartCoroutine(Wait(new WaitForSeconds(0.5f), "scaled", done));
        host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), "realtime", done));
        // Both routines have already run to their yield, so both waits are pending when scaled
        // time stops.
        Time.timeScale = 0f;
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(new[] { "realtime" }, done);
        Time.timeScale = 1f;
        world.Host.AdvanceSeconds(0.6f);
        Assert.Equal(new[] { "realtime", "scaled" }, done);
    }

    [Fact]
    public void Wait_for_seconds_ends_on_the_frame_its_time_has_passed()
    {
        using var world = new TestWorld();
        var done = new List<string>();
        Make().StartCoroutine(Wait(new WaitForSeconds(0.1f), "x", done));
        float start = Time.time;
        world.Host.StepUntil(() => done.Count > 0, 1f);
        // A wait can end only on a frame, so it may be late by up to one frame time but never
        // early. The extra 1e-4 absorbs float rounding.
        Assert.InRange(Time.time - start, 0.1f, 0.1f + world.Host.FrameTime + 1e-4f);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_yielded_coroutines_are_awaited()
    {
        using var world = new TestWorld();
        var order = new List<string>();
        var host = Make();
        host.StartCoroutine(Parent(host, order));
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(new[] { "parent", "child", "child done", "side", "side done", "parent done" }, order);

        static IEnumerator Parent(Host host, List<string> order)
        {
            order.Add("parent");
            // A bare enumerator is yielded here and a started coroutine on the next line. Either
            // way Parent must stay suspended until the inner routine ends, or "parent done" would
            // come too soon in the list.
            yield return Child(order);
            yield return host.StartCoroutine(Side(order));
            order.Add("parent done");
        }

        static IEnumerator Child(List<string> order)
        {
            order.Add("child");
            yield return null;
            order.Add("child done");
        }

        static IEnumerator Side(List<string> order)
        {
            order.Add("side");
            yield return new WaitForSeconds(0.2f);
            order.Add("side done");
        }
    }

    [Fact]
    public void End_of_frame_and_fixed_update_waits_resume_at_their_points_of_the_frame()
    {
        using var world = new TestWorld();
        Recorder.Journal.Clear();
        var late = new GameObject("L").AddComponent<Recorder>();
        var host = late.gameObject.AddComponent<Host>();
        // Runs a first frame so that its journal entries can be cleared before the measured
        // frames.
        world.Step();
        Recorder.Journal.Clear();
        host.StartCoroutine(Marks());
        world.Host.RunFrame(0.02f);
        var j = Recorder.Journal;
        // If "after fixed" were missing, IndexOf would give -1 and the first comparison would
        // fail. The journal is passed as the message to show the real order.
        Assert.True(j.IndexOf("after fixed") > j.IndexOf("L.FixedUpdate") && j.IndexOf("after fixed") < j.IndexOf("L.Update"), string.Join(", ", j));
        world.Host.RunFrame(0.02f);
        // Marks writes "end of frame" once, while L.LateUpdate is logged in both frames. It can
        // follow the last LateUpdate only if the routine resumes in the second frame, after that
        // frame's LateUpdate.
        Assert.True(j.LastIndexOf("end of frame") > j.LastIndexOf("L.LateUpdate"), string.Join(", ", j));

        static IEnumerator Marks()
        {
            yield return new WaitForFixedUpdate();
            Recorder.Journal.Add("after fixed");
            yield return null;
            yield return new WaitForEndOfFrame();
            Recorder.Journal.Add("end of frame");
        }
    }

    [Fact]
    public void Stopping_one_or_all_routines_and_destroying_the_owner_end_them()
    {
        using var world = new TestWorld();
        var host = Make();
        var a = host.StartCoroutine(Forever());
        var b = host.StartCoroutine(Forever());
        host.StopCoroutine(a);
        // Read without stepping a frame: stopping must mark the handle done at once and leave the
        // other routine running.
        Assert.True(a.isDone);
        Assert.False(b.isDone);
        host.StopAllCoroutines();
        Assert.True(b.isDone);

        var c = host.StartCoroutine(Forever());
        Object.Destroy(host.gameObject);
        // The owner's destruction is given one frame to take effect before the handle is checked.
        world.Step();
        Assert.True(c.isDone);
    }

    [Fact]
    public void Invoke_runs_named_calls_on_scaled_time_and_can_be_cancelled()
    {
        using var world = new TestWorld();
        var target = new GameObject("T").AddComponent<Invoked>();
        target.Invoke(nameof(Invoked.Once), 0.3f);
        // Tick is private to the nested class, so nameof cannot reach it here and the name is
        // written out.
        target.InvokeRepeating("Tick", 0.1f, 0.1f);
        Assert.True(target.IsInvoking(nameof(Invoked.Once)));
        world.Host.AdvanceSeconds(0.2f);
        Assert.Equal(0, target.once);
        Time.timeScale = 0f;
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(0, target.once);
        Time.timeScale = 1f;
        // Scaled time is now 0.2 + 0 + 0.15 = 0.35 s, past the 0.3 s delay of Once. Ticks fall due
        // at 0.1, 0.2 and 0.3, so about 3 are expected; the range 2 to 4 allows for frame
        // boundaries.
        world.Host.AdvanceSeconds(0.15f);
        Assert.Equal(1, target.once);
        Assert.False(target.IsInvoking(nameof(Invoked.Once)));
        int ticks = target.ticks;
        Assert.InRange(ticks, 2, 4);
        target.CancelInvoke("Tick");
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(ticks, target.ticks);
    }

    private sealed class Invoked : Behaviour
    {
        public int once;
        public int ticks;

        public void Once() => once++;

        private void Tick() => ticks++;
    }

    private static IEnumerator Wait(object instruction, string label, List<string> done)
    {
        yield return instruction;
        done.Add(label);
    }

    /// <summary>
    /// Never finishes by itself, so isDone can turn true only because the routine was stopped or
    /// its owner destroyed.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
