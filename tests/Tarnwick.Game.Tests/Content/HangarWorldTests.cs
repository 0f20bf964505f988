/*
 * Checks the hangar's scene, templates and animation clips by measuring them: where a pose puts
 * the glider, what a camera sees, how long a clip lasts and how far it moves things. Some tests
 * load the scene and step the host, as for the camera's ride; others instantiate a template and
 * sample a clip at a chosen time, so no frames have to run. The trolley tests share helpers that
 * make a trolley and find the pivot its glider hangs from. Two geometric helpers at the end cut a
 * hull at a given depth and project an object's vertices onto a picture.
 */
using System.Numerics;
using Tarnwick.Content.Gliders;
using Tarnwick.Content.Hangar;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;
using Tarnwick.Menu;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The hangar's world against the names and poses its behaviours rely on.</summary>
public class HangarWorldTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is found by name after two frames, so the scene must hold an active object called
    /// MainMenuController.
    /// </summary>
    private GameObject LoadHangar()
    {
        SceneManager.LoadScene(HangarScene.Name);
        world.Host.Step(2);
        return GameObject.Find("MainMenuController")!;
    }

    /// <summary>
    /// A separate copy for each call, so that posing one trolley leaves the template and other
    /// trolleys alone.
    /// </summary>
    private static GameObject Trolley() => Object.Instantiate(Resources.Load<GameObject>(HangarWorld.TrolleyTemplatePath)!);

    private static Transform Pivot(GameObject trolley) => trolley.transform.Find(MenuTrolleysController.PivotPath)!;

    private static void AssertClose(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, what + ": expected " + expected + ", got " + actual);

    /// <summary>
    /// Compared by the angle between them, because a quaternion and its negative are the same
    /// rotation and would differ component by component.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(QuaternionMath.Angle(expected, actual) < 0.1f, what + ": off by " + QuaternionMath.Angle(expected, actual) + "°");

    [Fact]
    public void The_scene_fills_every_field_the_hangar_behaviours_read()
    {
        var controllerObject = LoadHangar();
        var controller = controllerObject.GetComponent<MainMenuController>()!;
        Assert.NotNull(controller.trolleysController);
        Assert.Equal("Trolleys", controller.trolleysController!.gameObject.name);
        Assert.True(controller.gateObjects.Count >= 2, "the gate needs at least two moving leaves");
        // Each leaf needs both clips. A missing one fails here too: the null wrap mode is not
        // Loop, and the property pattern does not match null.
        foreach (var gate in controller.gateObjects)
        {
            Assert.Equal(WrapMode.Loop, gate.GetClip(MainMenuController.GateIdleClip)?.wrapMode);
            var open = gate.GetClip(MainMenuController.GateOpenClip);
            Assert.True(open is { length: >= 1.5f and <= 2.5f }, gate.name + " opens in 1.5–2.5 s");
        }
        // The finish fog is daylight: much brighter than the hall's haze.
        Assert.True(controller.finishFogColor.r + controller.finishFogColor.g + controller.finishFogColor.b > 2.4f);
        // The fog has to begin nearer than it ends, or there is no range over which it can
        // thicken.
        Assert.True(controller.finishFogEndDistance > controller.finishFogStartDistance);

        var trolleys = controller.trolleysController;
        Assert.NotNull(trolleys.trolleyTemplate);
        Assert.NotNull(trolleys.verticalTrolley!.GetClip(MenuTrolleysController.ClipDown));
        foreach (var gears in new[] { trolleys.backgroundGears1, trolleys.backgroundGears2 })
            Assert.True(gears?.clip is { length: > 0.5f and < 1.5f }, "a wall gear turns for about a second");
        Assert.True(trolleys.gliderStarter?.clip is { length: >= 2.5f and <= 3.5f }, "the launch lasts 2.5–3.5 s");

        var camera = Camera.main!;
        Assert.Equal("MainCamera", camera.gameObject.tag);
        Assert.NotNull(camera.GetComponent<AudioListener>());
        // The main camera must leave out the photo layer, whose bit is the studio camera's whole
        // mask; otherwise a glider set up for its photo would appear in the hall.
        Assert.Equal(0, camera.cullingMask & (1 << HangarWorld.PhotoLayer));
    }

    [Fact]
    public void Every_template_the_hangar_loads_is_registered()
    {
        // The pilots' paths are made from the enum's names, so a new GameCharacter needs a
        // template of its own name before this passes.
        foreach (var path in new[] { HangarWorld.TrolleyTemplatePath, MenuTrolleysController.ClothTemplate, HangarWorld.PhotoStudioPath }
            .Concat(Enum.GetNames<GameCharacter>().Select(c => CodeNames.CharactersFolder + c)))
        {
            var template = Resources.Load<GameObject>(path);
            Assert.True(template != null, "no template " + path);
            // A camera counts as content as well, because the photo studio holds no mesh at all.
            Assert.NotEmpty(template!.GetComponentsInChildren<MeshRenderer>().Concat<Component>(template.GetComponentsInChildren<Camera>()));
        }
        var trolley = Trolley();
        Assert.NotNull(trolley.transform.Find(MenuTrolleysController.PlatformPath));
        Assert.NotNull(Pivot(trolley));
        var animation = trolley.GetComponent<Animation>()!;
        // The clips are played or sampled on demand; one that started by itself would move a
        // trolley as soon as it was instantiated.
        Assert.False(animation.playAutomatically);
        foreach (var clip in new[] { MenuTrolleysController.ClipLeft, MenuTrolleysController.ClipRight, MenuTrolleysController.ClipDown })
            Assert.NotNull(animation.GetClip(clip));
    }

    [Fact]
    public void The_photo_studio_sees_only_the_photo_layer_through_a_clear_background_and_frames_the_glider()
    {
        var studio = Object.Instantiate(Resources.Load<GameObject>(HangarWorld.PhotoStudioPath)!);
        // Away from the origin, so the framing below can only come right if the glider is placed
        // relative to the studio.
        studio.transform.position = new Vector3(-50f, 3.3f, 21f);
        var camera = studio.transform.Find("StudioCamera")!.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);
        // Zero alpha leaves the picture transparent around the glider.
        Assert.Equal(0f, camera.backgroundColor.a);
        Assert.Equal(1 << HangarWorld.PhotoLayer, camera.cullingMask);
        Assert.Empty(studio.GetComponentsInChildren<MeshRenderer>());

        // A glider where the snapshot puts it fills a square picture without leaving it.
        var glider = GliderTemplates.Assemble("C.Eagle", (g, i) => GliderTemplates.DefaultPart("C.Eagle", g, i))!;
        glider.transform.SetPositionAndRotation(studio.transform.position + new Vector3(0, -1f, -12f), QuaternionMath.Euler(17f, -165f, 0f));
        // In viewport units the picture runs from 0 to 1 on each axis. The glider must keep 0.02
        // clear on all four sides and still span more than 0.7 of the width.
        var (min, max) = ViewportExtent(glider, camera, aspect: 1f);
        Assert.True(min.X > 0.02f && max.X < 0.98f && min.Y > 0.02f && max.Y < 0.98f, "the glider leaves the frame: " + min + " – " + max);
        Assert.True(max.X - min.X > 0.7f, "the glider should fill the picture's width, spans " + (max.X - min.X));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(271f)]
    public void Turning_the_platform_about_its_z_turns_the_glider_about_world_up_and_keeps_it_level(float r)
    {
        var trolley = Trolley();
        var platform = trolley.transform.Find(MenuTrolleysController.PlatformPath)!;
        var pivot = Pivot(trolley);
        // The platform's own angles are only 180 about z, yet its z points up in the world, so the
        // tilt comes from above it in the hierarchy. That is why writing the local z angle alone
        // turns the glider like a turntable.
        AssertClose(new Vector3(0, 0, 180f), platform.localEulerAngles, "the platform's rest angles");
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, platform.rotation), "the platform's local z");
        var restPosition = pivot.position;

        platform.localEulerAngles = new Vector3(0f, 0f, r);
        AssertClose(Vector3.UnitY, pivot.up, "the glider's up at r = " + r);
        // The rest pose is r = 180, where the heading is RestGliderYaw itself. At r = 90 it is a
        // quarter turn less, RestGliderYaw - 90, and at r = 271 it is RestGliderYaw + 91.
        AssertSameRotation(QuaternionMath.Euler(0f, HangarWorld.RestGliderYaw + r - 180f, 0f), pivot.rotation, "the glider's heading at r = " + r);
        AssertClose(restPosition, pivot.position, "the glider stays over the turntable at r = " + r, 1e-2f);
    }

    [Fact]
    public void The_swing_to_the_left_ends_where_the_whole_trolley_turned_minus_sixty_starts()
    {
        // One trolley is swung by the clip to its end; the other holds the clip's first pose with
        // its root turned by -60 degrees. Both must put the glider in the same place, so that
        // exchanging one pose for the other shows no jump.
        var swung = Trolley();
        var clip = swung.GetComponent<Animation>()!.GetClip(MenuTrolleysController.ClipLeft)!;
        clip.SampleAnimation(swung, clip.length);
        var turned = Trolley();
        clip.SampleAnimation(turned, 0f);
        // Turned after the sampling, so that a curve on the root, if the clip has one, cannot
        // overwrite the angle.
        turned.transform.eulerAngles = new Vector3(0f, -60f, 0f);
        AssertClose(Pivot(swung).position, Pivot(turned).position, "glider position");
        AssertSameRotation(Pivot(swung).rotation, Pivot(turned).rotation, "glider rotation");
    }

    [Fact]
    public void Left_and_right_trolleys_stand_on_their_sides_of_the_screen_and_leave_it_when_swung_to_ninety()
    {
        LoadHangar();
        var camera = Camera.main!;
        var trolley = Trolley();
        var animation = trolley.GetComponent<Animation>()!;
        // Samples one second into the clip. Viewport x runs from 0 at the left edge to 1 at the
        // right, so below 0.1 is the left border or beyond it, and above 0.9 the right.
        animation.GetClip(MenuTrolleysController.ClipLeft)!.SampleAnimation(trolley, 1f);
        Assert.True(camera.WorldToViewportPoint(Pivot(trolley).position).X < 0.1f, "the left trolley should be at the screen's left");
        animation.GetClip(MenuTrolleysController.ClipRight)!.SampleAnimation(trolley, 1f);
        Assert.True(camera.WorldToViewportPoint(Pivot(trolley).position).X > 0.9f, "the right trolley should be at the screen's right");

        // Back to the clip's first pose, so that from here on only the yaw of the root swings the
        // trolley.
        animation.GetClip(MenuTrolleysController.ClipLeft)!.SampleAnimation(trolley, 0f);
        foreach (var code in GliderTemplates.CockpitCodeNames)
        {
            var glider = GliderTemplates.Assemble(code, (g, i) => GliderTemplates.DefaultPart(code, g, i))!;
            glider.transform.SetParent(Pivot(trolley), false);
            foreach (float yaw in new[] { -90f, 90f })
            {
                trolley.transform.eulerAngles = new Vector3(0f, yaw, 0f);
                // The glider hangs under the pivot, so this covers its parts and the trolley's own
                // together.
                foreach (var r in trolley.GetComponentsInChildren<MeshRenderer>())
                {
                    foreach (var v in r.mesh!.vertices)
                    {
                        // A point behind the camera can still project to coordinates inside the
                        // picture, so depth is tested along with x and y. With the margin a point
                        // at x = 1.02 already counts as seen, one at 1.05 does not.
                        var p = camera.WorldToViewportPoint(r.transform.TransformPoint(v));
                        // With a margin, so a wider screen does not show a wing tip either.
                        bool seen = p.Z > camera.nearClipPlane && p.X > -0.04f && p.X < 1.04f && p.Y > 0f && p.Y < 1f;
                        Assert.False(seen, code + " on a trolley at " + yaw + "° shows " + r.gameObject.name + " at " + p);
                    }
                }
            }
            // Removed at once, so the next glider is not measured together with this one.
            Object.DestroyImmediate(glider);
        }
    }

    [Fact]
    public void The_camera_rides_down_the_well_and_back_and_launches_from_the_select_floor()
    {
        LoadHangar();
        var camera = Camera.main!;
        // The state parameter steers the camera: 1 sends it down, 0 brings it back up, and 3
        // starts the launch from the top.
        var animator = camera.GetComponent<Animator>()!;
        Assert.Contains(animator.parameters, p => p.name == MainMenuCamera.StateParameter && p.type == AnimatorControllerParameterType.Int);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(MainMenuCamera.TopIdleState));
        // Kept for the return: the ride up must end at this height to two decimals, or repeated
        // rides would let the camera drift.
        float topY = camera.transform.position.Y;
        world.Host.Step();
        // An inactive room may not be found by name at all, so a null result counts as hidden,
        // just like an object found inactive.
        Assert.False(GameObject.Find("BuildFloorRoom")?.activeInHierarchy ?? false, "the build floor is hidden under the closed well");

        animator.SetInteger(MainMenuCamera.StateParameter, 1);
        // Two frames are enough to enter the moving state but not to finish it; the two seconds
        // that follow outlast the ride.
        world.Host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HangarWorld.CameraTopToBottomState));
        world.Host.AdvanceSeconds(2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(MainMenuCamera.BottomIdleState));
        Assert.True(camera.transform.position.Y < -2f, "the camera should be on the build floor, at " + camera.transform.position);
        Assert.True(GameObject.Find("BuildFloorRoom")!.activeInHierarchy);
        Assert.False(GameObject.Find("HallWalls")?.activeInHierarchy ?? false, "the hall above is only fog from the build floor");

        animator.SetInteger(MainMenuCamera.StateParameter, 0);
        world.Host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HangarWorld.CameraBottomToTopState));
        world.Host.AdvanceSeconds(2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(MainMenuCamera.TopIdleState));
        Assert.Equal(topY, camera.transform.position.Y, 2);

        // Set while the camera is idle at the top, which is where the launch has to begin.
        animator.SetInteger(MainMenuCamera.StateParameter, 3);
        world.Host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HangarWorld.CameraStartGliderState));
    }

    [Fact]
    public void The_ride_down_never_takes_the_camera_through_the_slab_or_below_the_lift()
    {
        LoadHangar();
        var camera = Camera.main!;
        var animator = camera.GetComponent<Animator>()!;
        var trolleys = GameObject.Find("Trolleys")!.GetComponent<MenuTrolleysController>()!;
        // The camera and the lift are set going in the same frame, as the test compares their
        // heights during the whole ride.
        animator.SetInteger(MainMenuCamera.StateParameter, 1);
        trolleys.verticalTrolley!.Play(MenuTrolleysController.ClipDown);
        for (int i = 0; i < 130; i++)
        {
            world.Host.Step();
            var p = camera.transform.position;
            // Horizontal distance from the well's axis, which stands at x = 0, z = 9. A camera at
            // x = 3, z = 13 is 5 m from it and so 1.5 m inside the rim of 6.5 m.
            var well = new Vector2(p.X, p.Z - 9f).Length();
            // The distance matters only while the camera passes the slab's height, from 0.4 down
            // to -1.2. There it must stay within 5.9 m of the axis, 0.6 m clear of the rim.
            if (p.Y < 0.4f && p.Y > -1.2f)
                Assert.True(well < 6.5f - 0.6f, "passing the slab at " + p + ", " + (6.5f - well) + " m from the well's rim");
            // The camera may come no nearer than 1.5 m above the lift's origin in any frame, not
            // just at the end.
            Assert.True(p.Y > trolleys.verticalTrolley.transform.position.Y + 1.5f, "the camera sinks to the lift at " + p);
        }
    }

    [Fact]
    public void Every_pilot_sits_in_every_cockpit_with_the_head_over_the_canopy()
    {
        foreach (var code in GliderTemplates.CockpitCodeNames)
        {
            var cockpitObject = Object.Instantiate(Resources.Load<GameObject>(CodeNames.MenuTemplatePath(code))!);
            var cockpit = cockpitObject.GetComponent<GliderCockpit>()!;
            var hull = cockpitObject.GetComponent<MeshRenderer>()!.mesh!;
            // The pilot's pivot in the cockpit's own coordinates. The hull's mesh sits on the same
            // object, so this z can be used directly to cut the hull at the seat.
            var seat = cockpit.pilotPivotPoint!.localPosition;
            var (top, bottom) = HullAt(hull, seat.Z);
            foreach (var character in Enum.GetNames<GameCharacter>())
            {
                var pilot = Object.Instantiate(Resources.Load<GameObject>(CodeNames.CharactersFolder + character)!);
                pilot.transform.SetParent(cockpit.pilotPivotPoint, false);
                // Takes each vertex from the pilot to the world and from there into the cockpit's
                // space, where it can be compared with the hull's mesh.
                var vertices = pilot.GetComponent<MeshRenderer>()!.mesh!.vertices.Select(v => cockpitObject.transform.InverseTransformPoint(pilot.transform.TransformPoint(v))).ToList();
                float low = vertices.Min(v => v.Y), high = vertices.Max(v => v.Y);
                string who = character + " in " + code;
                Assert.True(low > bottom + 0.05f, who + " sinks through the belly: lowest " + low + ", belly " + bottom);
                // The head must rise between 0.12 and 0.6 above the canopy: less would hide the
                // pilot, more would leave the pilot hovering. With the canopy at 0.5, the top of
                // the head has to lie between 0.62 and 1.1.
                Assert.True(high > top + 0.12f, who + " is hidden under the canopy: head top " + high + ", canopy " + top);
                Assert.True(high < top + 0.6f, who + " floats over the cockpit: head top " + high + ", canopy " + top);
                var box = hull.bounds;
                // Only width and length are held to the hull's box; the height has its own limits
                // above, since the head is meant to stick out.
                Assert.True(vertices.All(v => v.X > box.min.X && v.X < box.max.X && v.Z > box.min.Z && v.Z < box.max.Z), who + " reaches outside the hull");
                Object.DestroyImmediate(pilot);
            }
            Object.DestroyImmediate(cockpitObject);
        }
    }

    [Fact]
    public void The_big_gears_turn_about_their_local_z_and_the_wall_gears_end_a_turn_on_the_same_picture()
    {
        LoadHangar();
        // The gears are taken from the culling's list and not by name from the scene, because
        // objects of the lower floor can be inactive while the camera is at the top. Single fails
        // when a name is missing or used twice.
        var lowerFloor = GameObject.Find("Hangar")!.GetComponent<FloorCulling>()!.lowerFloor;
        foreach (var name in new[] { "BigGear1", "BigGear2" })
        {
            var size = lowerFloor.Single(g => g.name == name).GetComponent<MeshRenderer>()!.mesh!.bounds.size;
            // A gear is thin along its axle, so its z size must be under a quarter of the smaller
            // other side: 2 by 2 by 0.4 passes, as 0.4 is below 0.5.
            Assert.True(size.Z < 0.25f * MathF.Min(size.X, size.Y), name + " should lie across its local z (the axle), size " + size);
        }
        var trolleys = GameObject.Find("Trolleys")!.GetComponent<MenuTrolleysController>()!;
        foreach (var gear in new[] { trolleys.backgroundGears1!, trolleys.backgroundGears2! })
        {
            // Read before the clip is sampled, since sampling writes the rotation.
            var start = gear.transform.localRotation;
            // The clip ends after 72 degrees, which is one spoke of five and also four teeth of 18
            // degrees each, so starting over shows no jump.
            gear.clip!.SampleAnimation(gear.gameObject, gear.clip.length);
            // Five spokes and twenty teeth: a fifth of a turn looks the same at both ends.
            Assert.Equal(72f, QuaternionMath.Angle(start, gear.transform.localRotation), 1);
            // Puts the gear back at the start of its clip, so the scene is left as it was found.
            gear.clip.SampleAnimation(gear.gameObject, 0f);
        }
    }

    [Fact]
    public void The_lift_the_gate_and_the_carrier_move_where_the_launch_needs_them()
    {
        var controllerObject = LoadHangar();
        var controller = controllerObject.GetComponent<MainMenuController>()!;
        var trolleys = controller.trolleysController!;
        var lift = trolleys.verticalTrolley!;
        var liftDown = lift.GetClip(MenuTrolleysController.ClipDown)!;
        Assert.InRange(liftDown.length, 1.3f, 2f);
        // The lift is judged by how far it travels from here, so its resting height may change
        // without breaking the test.
        var before = lift.transform.position;
        liftDown.SampleAnimation(lift.gameObject, liftDown.length);
        Assert.Equal(-HangarWorld.Drop, lift.transform.position.Y - before.Y, 2);
        // The centre trolley goes down with it, as far and as long.
        var trolley = Object.Instantiate(trolleys.trolleyTemplate!);
        var pivotBefore = Pivot(trolley).position;
        var trolleyDown = trolley.GetComponent<Animation>()!.GetClip(MenuTrolleysController.ClipDown)!;
        // Lift and trolley are animated separately. Equal lengths and equal drops are what keep
        // the glider on the lift at the end of the ride.
        Assert.Equal(liftDown.length, trolleyDown.length, 3);
        trolleyDown.SampleAnimation(trolley, trolleyDown.length);
        AssertClose(pivotBefore - new Vector3(0, HangarWorld.Drop, 0), Pivot(trolley).position, "the lowered glider");

        // The open leaves clear a gap wider than any glider's span.
        float gap = float.MaxValue;
        // A moving part without a mesh on its own object has no bounds to measure and is passed
        // over.
        foreach (var gate in controller.gateObjects.Where(g => g.GetComponent<MeshRenderer>() != null))
        {
            var open = gate.GetClip(MainMenuController.GateOpenClip)!;
            open.SampleAnimation(gate.gameObject, open.length);
            var bounds = gate.GetComponent<MeshRenderer>()!.bounds;
            // The edge of a leaf nearer to x = 0 limits the opening on its side, and the smallest
            // such distance over the leaves is half the usable gap. An open leaf from x = 6 to x =
            // 11 gives 6, which is over the required 5.8.
            gap = MathF.Min(gap, MathF.Min(MathF.Abs(bounds.min.X), MathF.Abs(bounds.max.X)));
        }
        Assert.True(gap > 5.8f, "the open gate leaves only ±" + gap + " m");

        var carrier = trolleys.gliderStarter!;
        // Read before the clip is sampled. The carrier has to start exactly where the centre
        // trolley holds its glider, or the glider would jump when the launch takes it over.
        var start = carrier.transform.position;
        var centre = Object.Instantiate(trolleys.trolleyTemplate!);
        AssertClose(Pivot(centre).position, start, "the carrier starts at the centre glider");
        carrier.clip!.SampleAnimation(carrier.gameObject, carrier.clip.length);
        // Only the depth at the end is checked: z must have passed 40.
        Assert.True(carrier.transform.position.Z > 40f, "the carrier should leave through the gate, ends at " + carrier.transform.position);
    }

    /// <summary>Top and bottom of the hull on its centre line at depth z (mesh coordinates).</summary>
    private static (float top, float bottom) HullAt(Mesh mesh, float z)
    {
        // Each triangle hit widens this empty range. If none is hit the extremes are returned as
        // they stand, and the pilot checks fail, because no vertex can lie above a bottom of
        // float.MaxValue.
        float top = float.MinValue, bottom = float.MaxValue;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // Where the vertical line x = 0, z = z meets the triangle, by barycentric coordinates in x-z.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            // This is twice the triangle's signed area seen from above. It is almost zero for an
            // upright triangle, which the vertical line meets edge-on or not at all, and dividing
            // by it would give useless weights.
            if (MathF.Abs(d) < 1e-9f)
                continue;
            // The weight of corner a, with b's below and c taking the rest. For a = (-1, 1, 0), b
            // = (1, 1, 0), c = (0, 2, 2) and z = 1, d is 4, both weights are 0.25 and c gets 0.5,
            // so the height is 0.25 + 0.25 + 1 = 1.5.
            float u = ((b.Z - c.Z) * (0f - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w = ((c.Z - a.Z) * (0f - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            // The line passes outside the triangle when any of the three weights is negative; u +
            // w above 1 is that case for c.
            if (u < 0f || w < 0f || u + w > 1f)
                continue;
            float y = u * a.Y + w * b.Y + (1f - u - w) * c.Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
        return (top, bottom);
    }

    /// <summary>The viewport extent of every vertex of an object's renderers, for a camera of the given aspect.</summary>
    private static (Vector2 min, Vector2 max) ViewportExtent(GameObject go, Camera camera, float aspect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The projection is worked out by hand so that the caller's aspect is used and not the
        // camera's own.
        var toCamera = camera.transform.worldToLocalMatrix;
        // The field of view is the full vertical angle in degrees, so half of it gives the
        // picture's half height at depth 1; the aspect widens that to the half width.
        float tanY = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var v in r.mesh!.vertices)
            {
                var p = Vector3.Transform(r.transform.TransformPoint(v), toCamera);
                // Divides by depth and shifts the centre to 0.5. With both tangents 1, a point 1
                // to the right at depth 4 lands at x = 0.5 + 0.5 / 4 = 0.625. The vertices must
                // lie in front of the camera, since a depth of zero or less gives no meaningful
                // position.
                var q = new Vector2(0.5f + 0.5f * p.X / (p.Z * tanX), 0.5f + 0.5f * p.Y / (p.Z * tanY));
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }
        return (min, max);
    }
}
