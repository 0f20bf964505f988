/*
 * Checks the glider templates, both as loaded objects and as parts mounted on a cockpit. Template
 * serves read-only checks, Copy clones, and Mount fits a cloned part into a slot. The tests go
 * from catalogue and slot structure to mounted lift and steering, upgrade limits, mesh geometry,
 * and last a preview scene of assembled gliders. CodeNames ties them together by turning a code
 * into a template path and an object name back into a code.
 */
using System.Numerics;
using Tarnwick.Content.Gliders;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Content;

public class GliderTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and Dispose closes it afterwards.
    /// </summary>
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private static readonly GliderSlotGroup[] SurfaceGroups =
    {
        GliderSlotGroup.FrontLeftWings, GliderSlotGroup.FrontRightWings, GliderSlotGroup.BackLeftWings,
        GliderSlotGroup.BackRightWings, GliderSlotGroup.BackStabilizers,
    };

    /// <summary>
    /// Returns the loaded object itself, not a clone. Callers only read from it; anything that
    /// rotates or mounts goes through Copy, or the change could reach later loads.
    /// </summary>
    private static GameObject Template(string path)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.True(template != null, "no template " + path);
        return template!;
    }

    private static GameObject Copy(string path) => Object.Instantiate(Template(path));

    /// <summary>
    /// Fits a clone into slot 0 of the group. Single throws if the cockpit has the group twice or
    /// not at all. Scale and lift are read only after OnInitPart, as they describe the mounted
    /// state.
    /// </summary>
    private static GliderPart Mount(GliderCockpit cockpit, GliderSlotGroup group, string code)
    {
        var slot = cockpit.gliderSlots.Single(g => g.slotGroup == group).slots[0];
        var part = Copy(CodeNames.TemplatePath(code)).GetComponent<GliderPart>()!;
        part.OnInitPart(null, CodeNames.SlotName(group, 0), slot);
        return part;
    }

    [Fact]
    public void Every_catalogue_part_has_a_template_named_after_it_with_part_mesh_and_collider()
    {
        var catalogue = XMLGliderReader.GetAllParts().Keys.ToList();
        Assert.Equal(28, catalogue.Count);
        // Both lists are sorted first, so order is free, but a missing, extra or duplicated code
        // fails.
        Assert.Equal(catalogue.OrderBy(c => c), GliderTemplates.PartCodeNames.OrderBy(c => c));
        foreach (var code in catalogue)
        {
            var copy = Copy(CodeNames.TemplatePath(code));
            Assert.Equal(code, CodeNames.FromObjectName(copy.name));
            Assert.NotNull(copy.GetComponent<GliderPart>());
            Assert.True(copy.GetComponent<MeshRenderer>()?.mesh is { vertexCount: > 0 }, code + " has no mesh");
            var collider = copy.GetComponent<Collider>();
            Assert.True(collider is BoxCollider { isTrigger: false }, code + " needs a solid box collider");
            Assert.Null(copy.GetComponent<Rigidbody>());
        }
    }

    [Fact]
    public void Every_configured_cockpit_has_flight_and_hangar_templates_with_all_slot_groups()
    {
        var cockpits = XMLGameConfigReader.GetCockpits();
        Assert.Equal(10, cockpits.Count);
        foreach (var code in cockpits)
        {
            foreach (var menu in new[] { false, true })
            {
                var copy = Copy(menu ? CodeNames.MenuTemplatePath(code) : CodeNames.TemplatePath(code));
                Assert.Equal(code, CodeNames.FromObjectName(copy.name));
                var cockpit = copy.GetComponent<GliderCockpit>()!;
                Assert.NotNull(cockpit);
                // The flight template must have a collider and the hangar one must not: both sides
                // are false for flight and true for the hangar.
                Assert.Equal(menu, copy.GetComponent<Collider>() == null);
                Assert.NotNull(copy.GetComponent<MeshRenderer>()?.mesh);
                foreach (var group in SurfaceGroups.Append(GliderSlotGroup.Boosters))
                {
                    var slots = cockpit.gliderSlots.Single(g => g.slotGroup == group).slots;
                    Assert.NotEmpty(slots);
                    for (int i = 0; i < slots.Count; i++)
                    {
                        // The copy's own attachment points, not the template's.
                        Assert.True(slots[i].IsChildOf(copy.transform), code + " " + group + " slot belongs to the template");
                        Assert.Equal(CodeNames.SlotName(group, i), slots[i].name);
                        // Child 0 of a slot is its empty-slot marker; the preview test relies on
                        // the same position when it checks that occupied slots hide it.
                        Assert.Equal(GliderTemplates.EmptySlotName, slots[i].GetChild(0).name);
                    }
                }
                Assert.True(cockpit.cameraPivotPoint != null && cockpit.cameraPivotPoint.IsChildOf(copy.transform));
                Assert.True(cockpit.pilotPivotPoint != null && cockpit.pilotPivotPoint.IsChildOf(copy.transform));
                // The follow camera sits behind and above.
                Assert.True(cockpit.cameraPivotPoint!.localPosition.Z < -3f && cockpit.cameraPivotPoint.localPosition.Y > 1f);
            }
        }
    }

    [Theory]
    [InlineData("C.Slipper", "BW.SlipperBad", "SW.Slipper", "S.Slipper")]
    [InlineData("C.Barrel", "BW.Eagle", "SW.Sparrow", "S.Dragonfly")]
    [InlineData("C.Falcon", "BW.Falcon", "SW.Falcon", "S.Falcon")]
    [InlineData("C.Butterfly", "BW.Skarvel", "SW.Butterfly", "S.Skarvel")]
    public void Mounted_wings_mirror_on_the_right_lift_and_stabilisers_stand_up_to_steer(string cockpitCode, string big, string small, string stabiliser)
    {
        var glider = Copy(CodeNames.TemplatePath(cockpitCode));
        // The yaw makes world axes differ from the glider's own, so left, right and up have to be
        // measured in the glider's space below.
        glider.transform.rotation = QuaternionMath.Euler(0f, 40f, 0f);
        var cockpit = glider.GetComponent<GliderCockpit>()!;

        // scaleX is the expected mirroring, side the sign of the glider's local x. Wing meshes
        // extend towards minus x, so left slots keep scale 1 and right slots flip with -1.
        var cases = new (GliderSlotGroup group, string code, float scaleX, float side)[]
        {
            (GliderSlotGroup.FrontLeftWings, big, 1f, -1f),
            (GliderSlotGroup.FrontRightWings, big, -1f, 1f),
            (GliderSlotGroup.BackLeftWings, small, 1f, -1f),
            (GliderSlotGroup.BackRightWings, small, -1f, 1f),
        };
        foreach (var (group, code, scaleX, side) in cases)
        {
            var part = Mount(cockpit, group, code);
            Assert.Equal(scaleX, part.transform.localScale.X);
            Assert.True(part.Lift > 0f, code + " in " + group + " gives no lift");
            Assert.Equal(part.GetLiftBaseFactor(), part.currentLiftFactor, 4);
            // The wing reaches out on its own side of the fuselage.
            var reach = glider.transform.InverseTransformPoint(part.transform.TransformPoint(part.GetComponent<MeshRenderer>()!.mesh!.bounds.center));
            // Reach is the mesh centre taken from part space through world space into glider
            // space. In a left slot x = -1.2 gives -1.2 * -1 = 1.2 and passes; in a right slot it
            // gives -1.2 and fails.
            Assert.True(reach.X * side > 0.5f, code + " in " + group + " reaches to x = " + reach.X);
        }

        var fin = Mount(cockpit, GliderSlotGroup.BackStabilizers, stabiliser);
        Assert.Equal(0f, fin.Lift);
        Assert.True(fin.Steering > 0f);
        Assert.Equal(0f, fin.tippingForceFactor);
        // Height is the mesh centre minus the fin's own origin, both in glider space, so the
        // slot's position on the hull cancels out.
        var top = glider.transform.InverseTransformPoint(fin.transform.TransformPoint(fin.GetComponent<MeshRenderer>()!.mesh!.bounds.center));
        var root = glider.transform.InverseTransformPoint(fin.transform.position);
        Assert.True(top.Y - root.Y > 0.3f, stabiliser + " should stand up, its middle is at " + (top.Y - root.Y) + " above its root");
    }

    [Fact]
    public void Every_part_stays_inside_the_chart_tops_even_fully_upgraded_and_families_differ()
    {
        var tops = XMLGameConfigReader.GetPartStatistics();
        var parts = GliderTemplates.PartCodeNames.ToDictionary(c => c, c => Template(CodeNames.TemplatePath(c)).GetComponent<GliderPart>()!);
        foreach (var (code, p) in parts)
        {
            int f = XMLGliderReader.GetMaxFusion(code), e = 1;
            Assert.Equal(2, f);
            // With f = 2 and e = 1 the factor is 1 + 0.12 + 0.14 = 1.26, so a base lift of 1 is
            // checked as 1.26.
            float up = 1f + 0.06f * f + 0.14f * e;
            Assert.InRange(p.liftBaseFactor * up, 0f, tops["liftForce"]);
            Assert.InRange(p.steeringFactor * up, 0f, tops["steering"]);
            // Resistance shrinks as f and e grow, and aerodynamics is its reciprocal: the factor
            // is 1 - 0.12 - 0.14 = 0.74, so a base of 1 gives about 1.35.
            Assert.InRange(1f / (p.resistanceBaseFactor * (1f - 0.06f * f - 0.14f * e)), 0.5f, tops["aerodynamics"]);
            // Durability is health divided by wear, raised here by 1 + 0.08 + 0.1 = 1.18; health
            // 100 with wear 2 gives 59.
            Assert.InRange(p.maxHealth / p.wearFactor * (1f + 0.04f * f + 0.1f * e), 10f, tops["durability"]);
            Assert.True(p.thrustFactor >= 0f);
        }
        // What a player should feel between families.
        var bw = (string family) => parts["BW." + family];
        Assert.True(bw("SlipperBad").liftBaseFactor > bw("Slipper").liftBaseFactor);
        Assert.True(bw("SlipperBad").GetAerodynamicsBaseFactor() < bw("Slipper").GetAerodynamicsBaseFactor());
        Assert.True(bw("SlipperBad").GetDurabilityBaseFactor() < bw("Slipper").GetDurabilityBaseFactor());
        Assert.True(bw("Eagle").GetDurabilityBaseFactor() > bw("Sparrow").GetDurabilityBaseFactor());
        Assert.True(bw("Eagle").GetAerodynamicsBaseFactor() < bw("Sparrow").GetAerodynamicsBaseFactor());
        Assert.True(bw("Butterfly").GetDurabilityBaseFactor() < bw("Sparrow").GetDurabilityBaseFactor());
        // Each family is scored on the sum of its three surfaces. MaxBy keeps the first of equal
        // maxima, so a tie with a family listed before Falcon fails.
        Assert.Equal("Falcon", new[] { "Slipper", "Sparrow", "Eagle", "Dragonfly", "Butterfly", "Falcon", "Skarvel" }
            .MaxBy(f => parts["BW." + f].GetAerodynamicsBaseFactor() + parts["SW." + f].GetAerodynamicsBaseFactor() + parts["S." + f].GetAerodynamicsBaseFactor()));
        // Dragonfly stands last, so it has to beat the others outright; a tie would return the
        // earlier name.
        Assert.Equal("Dragonfly", new[] { "Slipper", "Sparrow", "Eagle", "Butterfly", "Falcon", "Skarvel", "Dragonfly" }
            .MaxBy(f => parts["BW." + f].steeringFactor + parts["SW." + f].steeringFactor + parts["S." + f].steeringFactor));
        var boosters = new[] { "speedBoost", "magnetBoost", "windBoost", "fireBoost", "electricBoost", "waterBoost" };
        Assert.Equal("speedBoost", boosters.MaxBy(b => parts[b].thrustFactor));
        Assert.All(boosters, b => Assert.True(parts[b].liftBaseFactor < 0.2f));
    }

    /// <summary>
    /// Hands out code names only. The templates are loaded inside the test, when its world exists.
    /// </summary>
    public static IEnumerable<object[]> AllTemplates()
        => GliderTemplates.PartCodeNames.Concat(GliderTemplates.CockpitCodeNames).Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Meshes_are_valid_closed_and_face_outwards(string code)
    {
        var mesh = Template(CodeNames.TemplatePath(code)).GetComponent<MeshRenderer>()!.mesh!;
        mesh.Validate();
        Assert.All(mesh.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.Equal(mesh.vertexCount, mesh.colors.Length);
        var v = mesh.vertices;
        var t = mesh.triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the winding direction: (0,0,0), (1,0,0),
            // (0,1,0) yields (0,0,1). Only the normal of the first corner is compared, and a
            // zero-area triangle yields 0, which passes.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Shading normals agree with the winding.
            Assert.True(Vector3.Dot(cross, mesh.normals[t[i]]) >= 0f, code + " triangle " + i / 3 + " is wound against its normal");
            // Signed volume of the tetrahedron between the triangle and the origin: corners
            // (1,0,0), (0,1,0), (0,0,1) give 1/6. On a closed mesh the parts outside the shell
            // cancel, wherever the origin lies.
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        }
        // Closed shells that face outwards enclose a positive volume; an inside-out one subtracts.
        var size = mesh.bounds.size;
        // The threshold is 2% of the bounding box: a box of 2 by 1 by 0.5 has volume 1, so the
        // shell must enclose more than 0.02.
        Assert.True(volume > 0.02 * size.X * size.Y * size.Z, code + " encloses " + volume);
    }

    [Theory]
    [InlineData("C.Slipper")]
    [InlineData("C.Ribbon")]
    [InlineData("C.Dragonfly")]
    [InlineData("C.Falcon")]
    public void Fuselage_skin_faces_away_from_its_axis(string code)
    {
        // Cockpits without hoops or collars: the hull's side faces look away from the spine.
        var mesh = Template(CodeNames.TemplatePath(code)).GetComponent<MeshRenderer>()!.mesh!;
        var v = mesh.vertices;
        var t = mesh.triangles;
        int checkedFaces = 0;
        var bounds = mesh.bounds;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var centre = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var cross = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // The size test comes first because normalising a zero vector gives NaN, which is not
            // greater than 0.6, so a degenerate face would not be skipped here. Faces turned
            // mainly along z say little about the sides.
            if (cross.LengthSquared() < 1e-10f || MathF.Abs(Vector3.Normalize(cross).Z) > 0.6f)
                continue;
            // Faces on the widest part of the hull, well off the spine sideways.
            if (MathF.Abs(centre.X) < bounds.extents.X * 0.3f || MathF.Abs(centre.Z - bounds.center.Z) > bounds.extents.Z * 0.4f)
                continue;
            Assert.True(cross.X * centre.X > 0f, code + " face at " + centre + " faces inwards");
            checkedFaces++;
        }
        // Guards against a vacuous pass when the filters above skip nearly every face.
        Assert.True(checkedFaces > 10);
    }

    [Fact]
    public void Surfaces_are_built_along_minus_x_from_their_root()
    {
        // Wing and stabiliser codes contain a dot, as in BW.Eagle; booster codes such as
        // speedBoost do not and are left out.
        foreach (var code in GliderTemplates.PartCodeNames.Where(c => c.Contains('.')))
        {
            var b = Template(CodeNames.TemplatePath(code)).GetComponent<MeshRenderer>()!.mesh!.bounds;
            // The root sits near x = 0 and the tip lies beyond -0.9. Mirroring on the right relies
            // on this, since it only flips the x scale.
            Assert.True(b.max.X < 0.05f && b.min.X < -0.9f, code + " spans " + b.min.X + " to " + b.max.X);
        }
    }

    [Fact]
    public void The_preview_scene_shows_all_ten_gliders_fully_built()
    {
        // Opened before the scene loads, so problems logged while it is being built are included
        // in the final check.
        using var log = new LogCapture();
        SceneManager.LoadScene(GliderScene.Name);
        world.Host.AdvanceSeconds(1f);
        var cockpits = Object.FindObjectsOfType<GliderCockpit>();
        Assert.Equal(10, cockpits.Count);
        foreach (var cockpit in cockpits)
        {
            var parts = cockpit.GetComponentsInChildren<GliderPart>();
            Assert.True(parts.Length >= 6, cockpit.name + " carries " + parts.Length + " parts");
            Assert.All(parts, p => Assert.StartsWith(p.transform.parent!.name, p.occupiedSlotName));
            // Occupied slots hide their marker.
            Assert.All(parts, p => Assert.False(p.transform.parent!.GetChild(0).gameObject.activeSelf));
        }
        Assert.NotNull(Camera.main);
        Assert.True(world.Host.DrawnLastFrame > 60, "drawn " + world.Host.DrawnLastFrame);
        Assert.Empty(log.Problems);
    }
}
