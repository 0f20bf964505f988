/*
 * Turns the catalogue of part codes and cockpit designs into game objects. Register gives the
 * registry a builder delegate for each template path; BuildPart and BuildCockpit do the work when
 * called and take their meshes from GliderModels. A cockpit carries its slots as child transforms
 * in groups, and Assemble copies a cockpit template and fills those slots with copies of the part
 * templates its callback names. Materials are made on first use and shared. Two links hold by
 * convention: booster slot indices match the design's booster list, and the marker is a slot's
 * first child.
 */
using System.Numerics;
using Tarnwick.Content.Effects;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Content.Gliders;

/// <summary>
/// The object templates "GliderParts/" + code name of every part and cockpit, the hangar versions
/// "GliderParts/menu" + cockpit code name, and the preview scenes.
/// </summary>
public static class GliderTemplates
{
    /// <summary>Every part kind of the catalogue, in its order.</summary>
    public static readonly string[] PartCodeNames =
    {
        "BW.Slipper", "BW.SlipperBad", "BW.Sparrow", "BW.Eagle", "BW.Dragonfly", "BW.Butterfly", "BW.Falcon", "BW.Skarvel",
        "SW.Slipper", "SW.Sparrow", "SW.Eagle", "SW.Dragonfly", "SW.Butterfly", "SW.Falcon", "SW.Skarvel",
        "S.Slipper", "S.Sparrow", "S.Eagle", "S.Dragonfly", "S.Butterfly", "S.Falcon", "S.Skarvel",
        "speedBoost", "magnetBoost", "windBoost", "fireBoost", "electricBoost", "waterBoost",
    };

    /// <summary>
    /// A deferred query: each enumeration walks GliderCockpits.All again. Call ToList where a count
    /// or an index is needed, as GliderScene.Build does.
    /// </summary>
    public static IEnumerable<string> CockpitCodeNames => GliderCockpits.All.Select(d => d.Code);

    /// <summary>
    /// Slot gives the marker this name and Assemble looks for it; a marker under another name would
    /// stay visible beside a mounted part.
    /// </summary>
    public const string EmptySlotName = "EmptySlot";

    // Stabilisers stand on a slot turned a quarter about the nose axis: the part's −x, its span, points up.
    private static readonly Quaternion UprightSlot = QuaternionMath.Euler(0f, 0f, -90f);

    /// <summary>
    /// Kept in fields so that renderers share one instance. Changing its properties at run time
    /// therefore shows on parts and cockpits alike.
    /// </summary>
    private static Material? paint;
    private static Material? marker;

    /// <summary>One material for every glider: the colours live in the meshes.</summary>
    internal static Material Paint => paint ??= new Material("GliderPaint", Color.White) { useVertexColors = true };

    /// <summary>
    /// Slot puts this one instance on the sphere of each slot, so highlighting a single marker
    /// needs a material of its own.
    /// </summary>
    private static Material Marker => marker ??= new Material("EmptySlot", new Color(0.55f, 0.85f, 1f, 0.45f)) { transparent = true };

    /// <summary>
    /// Paths come from CodeNames both here and in Assemble, so a change to the naming scheme
    /// belongs in CodeNames and reaches both sides.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        foreach (var code in PartCodeNames)
        {
            string c = code;
            // The registry receives a delegate and not an object, so the loop itself makes no mesh
            // or material.
            registry.RegisterTemplate(CodeNames.TemplatePath(c), () => BuildPart(c));
        }
        foreach (var design in GliderCockpits.All)
        {
            var d = design;
            // The two versions differ in the hull collider and, through it, in whether their empty
            // slots can be picked. Both show the same cached fuselage mesh.
            registry.RegisterTemplate(CodeNames.TemplatePath(d.Code), () => BuildCockpit(d, withColliders: true));
            registry.RegisterTemplate(CodeNames.MenuTemplatePath(d.Code), () => BuildCockpit(d, withColliders: false));
        }
        PartPictures.Register(registry);
        registry.RegisterScene(GliderScene.Name, () => GliderScene.Build(closeUp: false));
        registry.RegisterScene(GliderScene.CloseUpName, () => GliderScene.Build(closeUp: true));
    }

    private static GameObject BuildPart(string code)
    {
        var go = new GameObject(code);
        // The part's flight numbers come from this one lookup by code and are only copied below,
        // so tuning belongs in GliderFamilies.
        var f = GliderFamilies.FactorsOf(code);
        var part = go.AddComponent<GliderPart>();
        part.resistanceBaseFactor = f.Resistance;
        part.liftBaseFactor = f.Lift;
        part.thrustFactor = f.Thrust;
        part.steeringFactor = f.Steering;
        part.tippingForceFactor = f.Tipping;
        part.maxHealth = f.MaxHealth;
        part.wearFactor = f.Wear;

        // Copies of a part share this mesh, and the collider and effects below are placed from its
        // bounds, so they follow when the shape changes.
        var mesh = GliderModels.Part(code);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = Paint;
        var box = go.AddComponent<BoxCollider>();
        // Wings run to one side of their origin and pods hang below it, so the box needs the
        // mesh's own centre. Its size is then raised axis by axis: bounds of 3 by 0.04 by 0.8
        // would become 3 by 0.1 by 0.8.
        box.center = mesh.bounds.center;
        // Thin wings still need a slab the physics can hit.
        box.size = Vector3.Max(mesh.bounds.size, new Vector3(0.1f));
        box.isTrigger = false;
        // Wings, tailplanes and fins match no case and stay plain parts. For the area boosters the
        // calls nest: AddAreaBooster returns the configured component, and the effect method hangs
        // its particles on that component's object.
        switch (code)
        {
            case "speedBoost":
                AddJet(go, mesh.bounds);
                break;
            case "magnetBoost":
                MagnetSparkle(AddAreaBooster<MagnetBoost>(go, BoostType.MagnetBoost, power: 15f, fuel: 6f, usage: 1f, radius: 28f), mesh.bounds);
                break;
            case "windBoost":
                WindWisps(AddAreaBooster<WindBoost>(go, BoostType.WindBoost, power: 15f, fuel: 5f, usage: 1f, radius: 32f), mesh.bounds);
                break;
            case "fireBoost":
                FrostSpray(AddAreaBooster<FireBoost>(go, BoostType.FireBoost, power: 15f, fuel: 5f, usage: 1f, radius: 26f), mesh.bounds);
                break;
            case "electricBoost":
                // Power is 3 here against 15 for the other area boosters, and the tank of 4 is the
                // smallest among them.
                CoilSparks(AddAreaBooster<ElectricBoost>(go, BoostType.ElectricBoost, power: 3f, fuel: 4f, usage: 1f, radius: 30f), mesh.bounds);
                break;
            case "waterBoost":
                WaterMist(AddAreaBooster<WaterBoost>(go, BoostType.WaterBoost, power: 15f, fuel: 5f, usage: 1f, radius: 26f), mesh.bounds);
                break;
        }
        return go;
    }

    // Area boosters: a few seconds of field around the glider, wide enough to reach a hazard before
    // the glider does; the calming ones are strong enough to settle a hazard in about two seconds.
    private static T AddAreaBooster<T>(GameObject go, BoostType type, float power, float fuel, float usage, float radius) where T : BoostImpulsableController, new()
    {
        // T chooses the component class while type is merely stored in it. Nothing checks that the
        // two agree, so the caller must pass a matching pair.
        var boost = go.AddComponent<T>();
        boost.boostType = type;
        boost.boostPower = power;
        boost.boostFuel = fuel;
        boost.boostFuelUsage = usage;
        boost.boostRadius = radius;
        return boost;
    }

    /// <summary>
    /// The emitter is a looping child of the part, and callers finish it with Apply. They also
    /// choose the space: local keeps the magnet's motes and the coil's sparks around the pod, while
    /// world leaves wisps, spray and mist behind a moving glider.
    /// </summary>
    private static ParticleSystem BoostEffect(GameObject part, string name, Vector3 at, Quaternion rotation, Material material, ParticleSystemSimulationSpace space) =>
        EffectKit.Emitter(part.transform, name, material, 1f, at, rotation, loop: true, space: space);

    /// <summary>
    /// The height is the pod axis used in GliderModels.BuildBooster, because the pylon above the
    /// pod pulls the centre of the bounds upward. Callers replace Z when the emitter belongs at the
    /// front or the back.
    /// </summary>
    private static Vector3 PodCentre(Bounds b) => new(b.center.X, -0.34f, b.center.Z);

    /// <summary>
    /// Half a turn about y sends forward, +z, to -z. Parts have their nose toward +z, so an emitter
    /// turned this way blows out of the tail.
    /// </summary>
    private static readonly Quaternion Backwards = QuaternionMath.Euler(0f, 180f, 0f);

    // Motes drawn in towards the pod from all round it.
    private static void MagnetSparkle(BoostImpulsableController boost, Bounds bounds) =>
        BoostEffect(boost.gameObject, "MagnetSparkle", PodCentre(bounds) with { Z = bounds.max.Z - 0.2f }, Quaternion.Identity, BoostGlow, ParticleSystemSimulationSpace.Local).Apply(new(
            Lifetime: new(0.35f, 0.6f), Speed: new(-2.6f, -1.6f), Size: new(0.08f, 0.16f), Colour: new(new Color(1f, 0.45f, 0.7f), new Color(0.8f, 0.5f, 1f)),
            Max: 60, Rate: 70f, Shape: EmitterShape.Sphere(1.1f),
            ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(0f, 0f), new(1f, 0.3f), new(0.8f, 1f))));

    // Pale wisps blown out of the back of the duct.
    private static void WindWisps(BoostImpulsableController boost, Bounds bounds) =>
        BoostEffect(boost.gameObject, "WindWisps", PodCentre(bounds) with { Z = bounds.min.Z }, Backwards, BoostSoft, ParticleSystemSimulationSpace.World).Apply(new(
            Lifetime: new(0.3f, 0.55f), Speed: new(6f, 10f), Size: new(0.2f, 0.4f), Colour: new(new Color(0.92f, 0.97f, 1f, 0.55f), new Color(0.8f, 0.9f, 1f, 0.4f)),
            Max: 80, Rate: 90f, Shape: EmitterShape.Cone(0.3f, 12f),
            SizeOverLife: Curve.Linear(0.6f, 1.8f), ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(0.9f, 0f), new(0f, 1f))));

    // The fire booster puts fires out: an icy blue spray from its nozzles.
    private static void FrostSpray(BoostImpulsableController boost, Bounds bounds) =>
        BoostEffect(boost.gameObject, "FrostSpray", PodCentre(bounds) with { Z = bounds.min.Z }, Backwards, BoostGlow, ParticleSystemSimulationSpace.World).Apply(new(
            Lifetime: new(0.25f, 0.45f), Speed: new(7f, 11f), Size: new(0.25f, 0.45f), Colour: new(new Color(0.55f, 0.8f, 1f), new Color(0.85f, 0.95f, 1f)),
            Max: 90, Rate: 120f, Shape: EmitterShape.Cone(0.2f, 9f),
            SizeOverLife: Curve.Linear(0.7f, 1.6f), ColourOverLife: EffectKit.Ramp(Color.White, new Color(0.6f, 0.8f, 1f), new(1f, 0f), new(0f, 1f))));

    // Short bright sparks jumping about the coils.
    private static void CoilSparks(BoostImpulsableController boost, Bounds bounds) =>
        BoostEffect(boost.gameObject, "CoilSparks", PodCentre(bounds), Quaternion.Identity, BoostGlow, ParticleSystemSimulationSpace.Local).Apply(new(
            Lifetime: new(0.05f, 0.14f), Speed: new(2f, 6f), Size: new(0.06f, 0.14f), Colour: new(new Color(1f, 0.95f, 0.5f), new Color(0.55f, 0.75f, 1f)),
            Max: 60, Rate: 140f, Shape: EmitterShape.Sphere(0.35f)));

    // Droplets thrown back from the nozzle and falling away.
    private static void WaterMist(BoostImpulsableController boost, Bounds bounds) =>
        BoostEffect(boost.gameObject, "WaterMist", PodCentre(bounds) with { Z = bounds.min.Z }, Backwards, BoostSoft, ParticleSystemSimulationSpace.World).Apply(new(
            Lifetime: new(0.4f, 0.7f), Speed: new(5f, 8f), Size: new(0.15f, 0.3f), Colour: new(new Color(0.7f, 0.85f, 1f, 0.85f), new Color(0.9f, 0.96f, 1f, 0.7f)),
            Max: 90, Rate: 110f, Shape: EmitterShape.Cone(0.08f, 10f), Gravity: 0.8f,
            SizeOverLife: Curve.Linear(0.8f, 1.5f), ColourOverLife: EffectKit.Ramp(Color.White, Color.White, new(0.9f, 0f), new(0f, 1f))));

    /// <summary>
    /// The glow material serves the magnet, fire and electric effects and the soft one wind and
    /// water. The jet has its own, so changing its flame leaves the area boosters as they are.
    /// </summary>
    private static Material? boostGlow;
    private static Material? boostSoft;
    private static Material? jetFlame;

    private static Material BoostGlow => boostGlow ??= EffectKit.Glow("BoostGlow");

    private static Material BoostSoft => boostSoft ??= EffectKit.Soft("BoostSoft");

    private static Material JetFlame => jetFlame ??= EffectKit.Glow("JetFlame");

    // The jet burns its tank in about seven seconds of held button, with a flame out of the nozzle.
    private static void AddJet(GameObject go, Bounds bounds)
    {
        // The jet uses the base controller itself and sets no radius, unlike the area boosters.
        // Fuel 7 at usage 1 is where the seven seconds come from, so change the two with that in
        // mind.
        var jet = go.AddComponent<BoostBaseController>();
        jet.boostType = BoostType.SpeedBoost;
        jet.boostPower = 14f;
        jet.boostFuel = 7f;
        jet.boostFuelUsage = 1f;

        // bounds.min.Z is the rearmost point of the mesh, exhaust cone included, so the particles
        // start where the modelled flame ends. They shrink to 0.3 of their size while they turn
        // orange and fade.
        EffectKit.Emitter(go.transform, "Exhaust", JetFlame, 1f, new Vector3(bounds.center.X, bounds.center.Y, bounds.min.Z), Backwards, loop: true).Apply(new(
            Lifetime: new(0.15f, 0.3f), Speed: new(8f, 12f), Size: new(0.35f, 0.55f), Colour: new(new Color(1f, 0.85f, 0.5f), new Color(0.55f, 0.7f, 1f)),
            Max: 120, Rate: 160f, Shape: EmitterShape.Cone(0.12f, 6f),
            SizeOverLife: Curve.Linear(1f, 0.3f), ColourOverLife: EffectKit.Ramp(Color.White, new Color(1f, 0.5f, 0.2f), new(1f, 0f), new(0f, 1f))));
    }

    private static GameObject BuildCockpit(CockpitDesign d, bool withColliders)
    {
        var go = new GameObject(d.Code);
        var cockpit = go.AddComponent<GliderCockpit>();
        cockpit.resistanceFactor = d.Resistance;
        cockpit.liftFactor = d.Lift;
        cockpit.maxHealth = d.MaxHealth;

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = GliderModels.Fuselage(d);
        renderer.material = Paint;
        // This block must stay ahead of the Slot calls: Slot looks for the capsule to decide
        // whether markers can be picked, so adding it later would make flight markers pickable.
        if (withColliders)
        {
            // One capsule covers the hull, with the largest half-extent of any station as its
            // radius: half-width 0.5 and half-height 0.7 give 0.7. A flat hull thus gets a capsule
            // taller than its body.
            var widest = d.Stations.MaxBy(s => MathF.Max(s.HalfWidth, s.HalfHeight));
            var capsule = go.AddComponent<CapsuleCollider>();
            // 2 means the z axis, in line with the height and centre, which are taken from NoseZ
            // and TailZ.
            capsule.direction = 2;
            capsule.radius = MathF.Max(widest.HalfWidth, widest.HalfHeight);
            capsule.height = d.NoseZ - d.TailZ;
            capsule.center = new Vector3(0f, widest.CentreY, (d.NoseZ + d.TailZ) * 0.5f);
            capsule.isTrigger = false;
        }

        // The mounts are worked out from the hull's sections at the design's own depths, so they
        // stay on the body when stations change.
        var front = d.At(d.FrontZ);
        var back = d.At(d.BackZ);
        var belly = d.At(d.BoosterZ);
        // On an elliptical section 0.55 across and 0.72 up gives 0.55² + 0.72², about 0.82. That
        // is below 1, so the mount lies inside the skin and the wing root leaves no gap.
        Vector3 frontPoint = new(front.HalfWidth * 0.55f, front.CentreY + front.HalfHeight * 0.72f, d.FrontZ);
        // The 0.04 floor keeps the left and right mounts at least 0.08 apart where the tail
        // narrows to almost nothing.
        Vector3 backPoint = new(MathF.Max(back.HalfWidth * 0.5f, 0.04f), back.CentreY + back.HalfHeight * 0.2f, d.BackZ);

        // Left is -x. The with expression makes a changed copy, so frontPoint keeps its positive X
        // for the right slot. Neither side gets a rotation here.
        Group(cockpit, GliderSlotGroup.FrontLeftWings, Slot(go, GliderSlotGroup.FrontLeftWings, 0, frontPoint with { X = -frontPoint.X }));
        Group(cockpit, GliderSlotGroup.FrontRightWings, Slot(go, GliderSlotGroup.FrontRightWings, 0, frontPoint));
        Group(cockpit, GliderSlotGroup.BackLeftWings, Slot(go, GliderSlotGroup.BackLeftWings, 0, backPoint with { X = -backPoint.X }));
        Group(cockpit, GliderSlotGroup.BackRightWings, Slot(go, GliderSlotGroup.BackRightWings, 0, backPoint));
        // The fin has one slot on the centre line, 0.05 behind the tailplane mounts. Without
        // UprightSlot it would lie flat like a wing.
        Group(cockpit, GliderSlotGroup.BackStabilizers,
            Slot(go, GliderSlotGroup.BackStabilizers, 0, new Vector3(0f, back.CentreY + back.HalfHeight * 0.75f, d.BackZ - 0.05f), UprightSlot));
        var boosters = new List<Transform>();
        // i names the slot and is also the index DefaultPart gets, so BoosterX and the design's
        // Boosters must list their entries in the same order.
        for (int i = 0; i < d.BoosterX.Length; i++)
        {
            float x = d.BoosterX[i];
            // Under the belly where the hull actually is at that x.
            float across = MathF.Min(MathF.Abs(x) / MathF.Max(belly.HalfWidth, 0.01f), 0.95f);
            // This follows an ellipse: with half-width 0.5 and x = 0.3, across is 0.6, the root is
            // 0.8, and the mount sits 0.768 half-heights below centre. Capping across at 0.95
            // keeps the root real when x lies outside the hull, and the 0.96 sinks the pylon
            // slightly into the skin.
            float y = belly.CentreY - belly.HalfHeight * MathF.Sqrt(1f - across * across) * 0.96f;
            boosters.Add(Slot(go, GliderSlotGroup.Boosters, i, new Vector3(x, y, d.BoosterZ)));
        }
        // A design without boosters still gets this group, with no slots in it, and Assemble's
        // inner loop then does nothing.
        Group(cockpit, GliderSlotGroup.Boosters, boosters.ToArray());

        var camera = new GameObject("CameraPivot", go.transform);
        // The distance counts from the tail and not from the origin, so a longer tail moves the
        // camera back by the same amount.
        camera.transform.localPosition = new Vector3(0f, 2.6f, d.TailZ - 5.5f);
        cockpit.cameraPivotPoint = camera.transform;
        // The hull section under the middle of the canopy sets the pilot's height, so the pivot
        // follows changes to the canopy's range as well as to the stations.
        var canopy = d.At((d.CanopyFrom + d.CanopyTo) * 0.5f);
        var pilot = new GameObject("PilotPivot", go.transform);
        pilot.transform.localPosition = new Vector3(0f, canopy.CentreY + canopy.HalfHeight * 0.55f, (d.CanopyFrom + d.CanopyTo) * 0.5f);
        cockpit.pilotPivotPoint = pilot.transform;
        return go;
    }

    /// <summary>
    /// ToList gives the group a list of its own, separate from the array passed in. Groups are
    /// appended in the order of the calls.
    /// </summary>
    private static void Group(GliderCockpit cockpit, GliderSlotGroup group, params Transform[] slots)
        => cockpit.gliderSlots.Add(new GliderSlots { slotGroup = group, slots = slots.ToList() });

    /// <summary>
    /// The missing hull capsule is what marks the menu version here; no flag is passed down from
    /// BuildCockpit.
    /// </summary>
    private static Transform Slot(GameObject cockpit, GliderSlotGroup group, int index, Vector3 position, Quaternion? rotation = null)
        => Slot(cockpit, group, index, position, rotation, pickable: cockpit.GetComponent<CapsuleCollider>() == null);

    // The hangar's display version has no hull collider; its empty slots can be tapped to pick them.
    private static Transform Slot(GameObject cockpit, GliderSlotGroup group, int index, Vector3 position, Quaternion? rotation, bool pickable)
    {
        // Assemble passes the same SlotName result to OnInitPart, so take the name from that
        // helper and do not write it by hand.
        var slot = new GameObject(CodeNames.SlotName(group, index), cockpit.transform);
        slot.transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        // The marker must be the slot's first child, since Assemble looks at child 0 alone when
        // hiding it. Add anything else to the slot after it.
        var empty = new GameObject(EmptySlotName, slot.transform);
        empty.transform.localScale = new Vector3(0.28f);
        var r = empty.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Primitive(PrimitiveType.Sphere);
        r.material = Marker;
        if (pickable)
        {
            var pick = empty.AddComponent<SphereCollider>();
            pick.radius = 0.9f;
            // As a trigger the pick volume can be found without acting as a solid body.
            pick.isTrigger = true;
        }
        return slot.transform;
    }

    /// <summary>
    /// A displayed glider: the cockpit's template with a part in every slot, mounted the way the
    /// hangar does it (no flying glider, so nothing wears). Occupied slots hide their marker.
    /// </summary>
    public static GameObject? Assemble(string cockpitCode, Func<GliderSlotGroup, int, string?> partFor, bool menuVersion = true)
    {
        var path = menuVersion ? CodeNames.MenuTemplatePath(cockpitCode) : CodeNames.TemplatePath(cockpitCode);
        // A cockpit whose template cannot be loaded ends here with null, so callers must check;
        // GliderScene.Build leaves that place in the row empty.
        if (Resources.Load<GameObject>(path) is not { } template)
            return null;
        // The work is done on a copy. Filling the loaded template itself would leave these parts
        // in gliders made from it later.
        var glider = Object.Instantiate(template);
        var cockpit = glider.GetComponent<GliderCockpit>()!;
        foreach (var group in cockpit.gliderSlots)
        {
            for (int i = 0; i < group.slots.Count; i++)
            {
                // The callback is asked once per slot. Null, or a code whose template does not
                // load, leaves that slot empty with its marker showing, and the rest are still
                // filled.
                var code = partFor(group.slotGroup, i);
                if (code == null || Resources.Load<GameObject>(CodeNames.TemplatePath(code)) is not { } partTemplate)
                    continue;
                var slot = group.slots[i];
                // This is a copy too, so the left and right wings are separate objects even though
                // they come from one template.
                var part = Object.Instantiate(partTemplate).GetComponent<GliderPart>()!;
                part.OnInitPart(null, CodeNames.SlotName(group.slotGroup, i), slot);
                // This runs after mounting, when the slot may hold the part as well; the marker
                // was added first, so it is still child 0. The name check keeps a part from being
                // switched off in a slot that has no marker.
                if (slot.childCount > 0 && slot.GetChild(0).name == EmptySlotName)
                    slot.GetChild(0).gameObject.SetActive(false);
            }
        }
        return glider;
    }

    /// <summary>The family build a cockpit is shown with: its wings, tail and boosters.</summary>
    public static string? DefaultPart(string cockpitCode, GliderSlotGroup group, int index)
    {
        // An unknown cockpit gives null for any slot, which Assemble takes as leave it empty.
        var d = GliderCockpits.Find(cockpitCode);
        if (d == null)
            return null;
        // Left and right share a code: with PartFamily "Eagle" both front wings are "BW.Eagle",
        // both back wings "SW.Eagle" and the fin "S.Eagle". A booster index past the design's list
        // gives null, so a cockpit may have more mounts than boosters.
        return group switch
        {
            GliderSlotGroup.FrontLeftWings or GliderSlotGroup.FrontRightWings => "BW." + d.PartFamily,
            GliderSlotGroup.BackLeftWings or GliderSlotGroup.BackRightWings => "SW." + d.PartFamily,
            GliderSlotGroup.BackStabilizers => "S." + d.PartFamily,
            GliderSlotGroup.Boosters => index < d.Boosters.Length ? d.Boosters[index] : null,
            _ => null,
        };
    }
}
