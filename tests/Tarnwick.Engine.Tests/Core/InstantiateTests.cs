/*
 * Checks how objects are copied and how resources are looked up. BuildTemplate makes a three-level
 * object whose Linked component holds a different kind of field for each copying rule, and the
 * first test compares a copy with it field by field. Other tests register content when the world
 * is built, load it through Resources and watch which lifecycle calls the static Recorder journal
 * receives. Since that journal outlives a test, it is cleared before use.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A serializable class that isn't an engine object, so a copy must get its own instance,
    /// including its own steps list.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float speed = 1f;
        public List<int> steps = new() { 1, 2 };
    }

    private sealed class Linked : Behaviour
    {
        public Transform? child;
        public Linked? sibling;
        public GameObject? outside;
        public Linked[] peers = Array.Empty<Linked>();
        public List<Transform> points = new();
        public Tuning tuning = new();
        public Action? callback;
        [NonSerialized] public int runtimeCounter = 7;
        public int awakeSawChild;

        /// <summary>
        /// Gives 1 when child is already set and lies under this object. On the template Awake runs
        /// inside AddComponent, before child is assigned, and gives −1, so a 1 on a copy proves its
        /// references were redirected before its Awake ran.
        /// </summary>
        protected internal override void Awake() => awakeSawChild = child != null && child.IsChildOf(transform) ? 1 : -1;
    }

    /// <summary>
    /// The outside object isn't under the root, so copying has one reference that must be left as
    /// it is.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside)
    {
        var root = new GameObject("Glider");
        var wing = new GameObject("Wing", root.transform);
        var tip = new GameObject("Tip", wing.transform);
        tip.transform.localPosition = new Vector3(2, 0, 0);
        var a = root.AddComponent<Linked>();
        var b = wing.AddComponent<Linked>();
        a.child = tip.transform;
        a.sibling = b;
        a.outside = outside;
        a.peers = new[] { a, b };
        a.points.Add(tip.transform);
        a.tuning.speed = 3f;
        a.callback = () => { };
        // Differs from the initial 7, so a copy that reads 7 shows that the NonSerialized field
        // was skipped.
        a.runtimeCounter = 99;
        return root;
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copy_and_outside_ones_are_kept()
    {
        using var world = new TestWorld();
        var outside = new GameObject("Scenery");
        var original = BuildTemplate(outside);
        var copy = Object.Instantiate(original);

        Assert.Equal("Glider(Clone)", copy.name);
        var a = copy.GetComponent<Linked>()!;
        var originalA = original.GetComponent<Linked>()!;
        Assert.NotSame(originalA, a);
        Assert.Same(copy.transform.Find("Wing/Tip"), a.child);
        Assert.Same(copy.transform.Find("Wing")!.GetComponent<Linked>(), a.sibling);
        Assert.Same(outside, a.outside);
        Assert.Same(a, a.peers[0]);
        Assert.Same(a.sibling, a.peers[1]);
        Assert.NotSame(originalA.peers, a.peers);
        Assert.Same(a.child, a.points[0]);
        Assert.NotSame(originalA.tuning, a.tuning);
        Assert.Equal(3f, a.tuning.speed);
        // The tuning objects differ, but their lists could still be shared. Adding to the copy's
        // list while the original stays at two items rules that out.
        a.tuning.steps.Add(3);
        Assert.Equal(2, originalA.tuning.steps.Count);
        Assert.Null(a.callback);
        Assert.Equal(7, a.runtimeCounter);
        Assert.Equal(1, a.awakeSawChild);
        Assert.Equal(new Vector3(2, 0, 0), copy.transform.Find("Wing/Tip")!.localPosition);
    }

    [Fact]
    public void A_template_gets_no_calls_and_its_copies_wake_and_start()
    {
        // The factory builds the template on behalf of Resources, and its recorders must stay
        // silent although it creates objects and adds components in the usual way.
        using var world = new TestWorld(content =>
            content.RegisterTemplate("Props/Marker", () =>
            {
                var go = new GameObject("Marker");
                go.AddComponent<Recorder>();
                var child = new GameObject("Off", go.transform);
                child.SetActive(false);
                child.AddComponent<Recorder>();
                return go;
            }));
        Recorder.Journal.Clear();
        var template = Resources.Load<GameObject>("Props/Marker")!;
        Assert.Same(template, Resources.Load<GameObject>("Props/Marker"));
        Assert.False(template.activeInHierarchy);
        Assert.Null(GameObject.Find("Marker"));
        world.Step();
        Assert.Empty(Recorder.Journal);

        var copy = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Both calls arrive before Instantiate returns, with Start left to the next frame. The
        // inactive Off child adds nothing, as it hasn't woken.
        Assert.Equal(new[] { "Marker(Clone).Awake", "Marker(Clone).OnEnable" }, Recorder.Journal);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.False(copy.transform.Find("Off")!.gameObject.activeInHierarchy);
        Assert.Same(copy, GameObject.Find("Marker(Clone)"));
        world.Step();
        Assert.Contains("Marker(Clone).Start", Recorder.Journal);
        Assert.Null(Resources.Load<GameObject>("Props/Missing"));
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_local_values_unless_asked_otherwise()
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = new GameObject("Thing");
        template.transform.position = new Vector3(1, 0, 0);
        // The template's position (1, 0, 0) is taken as local to the parent at x 10, giving 11 in
        // the world.
        var local = Object.Instantiate(template, parent.transform);
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        // Here the world position is kept at 1, which makes the local x −9.
        var world1 = Object.Instantiate(template, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), world1.transform.position);
    }

    [Fact]
    public void Tests_can_override_a_registered_asset()
    {
        using var world = new TestWorld(content => content.RegisterAsset("Docs/Text", () => new TextAsset("Docs/Text", "real"u8.ToArray())));
        Assert.Equal("real", Resources.Load<TextAsset>("Docs/Text")!.text);
        // The real asset has already been loaded once, so the override must win over an earlier
        // result as well as over the registration.
        Resources.Override("Docs/Text", new TextAsset("Docs/Text", "fake"u8.ToArray()));
        Assert.Equal("fake", Resources.Load<TextAsset>("Docs/Text")!.text);
        // The path exists but holds a TextAsset, so asking for another type gives null.
        Assert.Null(Resources.Load<GameObject>("Docs/Text"));
    }
}
