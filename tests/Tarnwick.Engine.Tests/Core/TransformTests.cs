/*
 * Checks the transform hierarchy: composing and inverting poses, reparenting, lookup by path,
 * name, tag and component, and aiming with LookAt. The tests build small object trees in a
 * TestWorld and read results straight after each change, without stepping a frame. Poses are
 * compared through Near, because rotation maths leaves small float errors, while objects are
 * compared by reference.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the combined error of the three
    /// axes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void World_pose_composes_parent_position_rotation_and_scale()
    {
        using var world = new TestWorld();
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = QuaternionMath.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // Yaw 90° turns local forward to world right; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(Vector3.UnitX, child.transform.forward);
        Near(-Vector3.UnitZ, child.transform.right);
        // The inverse undoes the steps in reverse order: (12,0,0) less the position is (2,0,0),
        // unrotated (0,0,2), and divided by the scale (0,0,1).
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position));
        // Scale makes (-1,0,0) into (-2,0,0), the yaw turns it to (0,0,2), and adding the position
        // gives (10,0,2).
        Near(new Vector3(10, 0, 2), parent.transform.TransformPoint(new Vector3(-1, 0, 0)));
        // Directions take the rotation only: the parent's scale of 2 must not lengthen the result,
        // nor its position shift it.
        Near(Vector3.UnitX, parent.transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.transform.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);

        parent.transform.position = new Vector3(0, 5, 0);
        // The child was not touched, so its world position must follow the parent: (0,5,0) plus
        // the same turned and scaled offset (2,0,0).
        Near(new Vector3(2, 5, 0), child.transform.position);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_or_the_local_values()
    {
        using var world = new TestWorld();
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(5, 0, 0);
        parent.transform.rotation = QuaternionMath.Euler(0, 0, 45);
        var a = new GameObject("A");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.transform.position);
        // Keeping the world pose means the child takes on a local rotation that cancels the
        // parent's 45° roll.
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, a.transform.rotation) < 0.01f);

        var b = new GameObject("B");
        b.transform.position = new Vector3(1, 0, 0);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        // Here the local numbers are kept instead, so the object moves in the world: its x goes
        // from 1 to about 5 + 0.707.
        Near(new Vector3(1, 0, 0), b.transform.localPosition);
        Near(parent.transform.TransformPoint(new Vector3(1, 0, 0)), b.transform.position);

        // b is already below parent, so this would close a loop in the hierarchy; it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(b.transform));
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        using var world = new TestWorld();
        var root = new GameObject("Panel");
        var count = new GameObject("Count", root.transform);
        var text = new GameObject("CountText", count.transform);
        new GameObject("Other", root.transform);
        Assert.Same(count.transform, root.transform.GetChild(0));
        Assert.Equal(2, root.transform.childCount);
        Assert.Same(text.transform, root.transform.Find("Count/CountText"));
        Assert.Null(root.transform.Find("Count/Missing"));
        // Transform.Find matches a path step by step from the direct children, so a grandchild's
        // bare name gives null. GameObject.Find below accepts that same bare name at any depth.
        Assert.Null(root.transform.Find("CountText"));
        Assert.Same(text, GameObject.Find("Panel/Count/CountText"));
        Assert.Same(text, GameObject.Find("CountText"));
        text.tag = "Score";
        Assert.Same(text, GameObject.FindWithTag("Score"));
        // Only the middle object is switched off, yet its child must vanish from both the name and
        // the tag search.
        count.SetActive(false);
        Assert.Null(GameObject.Find("CountText"));
        Assert.Null(GameObject.FindWithTag("Score"));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.transform);
        var leaf = new GameObject("Leaf", mid.transform);
        var top = root.AddComponent<Marker>();
        var bottom = leaf.AddComponent<Marker>();
        // The search starts with the object itself, so root finds its own marker before the one on
        // leaf. Mid has none, so it finds leaf's marker downwards and root's upwards.
        Assert.Same(top, root.GetComponentInChildren<Marker>());
        Assert.Same(bottom, mid.GetComponentInChildren<Marker>());
        Assert.Same(top, mid.GetComponentInParent<Marker>());
        Assert.Same(bottom, leaf.GetComponentInParent<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(2, leaf.GetComponentsInParent<Marker>().Length);
        leaf.SetActive(false);
        // Leaf is inactive now, so its marker is left out unless inactive objects are asked for.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upright()
    {
        using var world = new TestWorld();
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(0, 10, 0);
        eye.transform.LookAt(new Vector3(10, 0, 10));
        Near(Vector3.Normalize(new Vector3(10, -10, 10)), eye.transform.forward);
        // Forward alone leaves the roll open. A positive up.Y rules out an upside-down pose, and a
        // level right axis rules out any tilt around the view direction.
        Assert.True(eye.transform.up.Y > 0f);
        Assert.True(MathF.Abs(eye.transform.right.Y) < 1e-4f, "look-at must not roll the camera");
    }
}
