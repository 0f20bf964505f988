/*
 * Puts the menu hangar together: sibling builders make the meshes, lamps, machines, gate and
 * camera, and Build places them in the world and connects them to the controllers. Register pairs
 * template paths with the methods that build them, and Build asks Resources.Load for two of those
 * paths, so registration has to come first. Build runs in dependency order: the lights come before
 * the meshes that take them, and the lift and camera before the FloorCulling that refers to them.
 * The caller gets back the controller object and the two big gears.
 */
using System.Numerics;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Menu;
using static Tarnwick.Content.Hangar.HangarKit;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>What the hangar's 3D world hands to the composition of the scene.</summary>
public sealed class HangarWorldParts
{
    public required GameObject controllerObject;
    /// <summary>
    /// The gears also go into the lower floor's culling list, so the caller holds the same objects
    /// that FloorCulling is given.
    /// </summary>
    public required Transform bigGear1;
    public required Transform bigGear2;
}

/// <summary>The two-floor hangar: building, gate, trolleys, lift, launch carrier, camera, pilots.</summary>
public static class HangarWorld
{
    public const string TrolleyTemplatePath = HangarMachines.TrolleyTemplatePath;
    /// <summary>
    /// PhotoStudio is internal, so this public alias lets another assembly name the path.
    /// </summary>
    public const string PhotoStudioPath = PhotoStudio.TemplatePath;

    /// <summary>The layer the avatar photo's camera sees, and the main camera does not.</summary>
    public const int PhotoLayer = HangarCamera.PhotoLayer;

    /// <summary>From the select floor down to the build floor, metres.</summary>
    public const float Drop = HangarLayout.Drop;

    /// <summary>A centre glider's yaw with its platform at rest, (0, 0, 180).</summary>
    public const float RestGliderYaw = HangarLayout.GliderYaw;

    /// <summary>The camera's moving states beside the two idle ones.</summary>
    public const string CameraTopToBottomState = HangarCamera.TopToBottomState;
    public const string CameraBottomToTopState = HangarCamera.BottomToTopState;
    public const string CameraStartGliderState = HangarCamera.StartGliderState;

    public static void Register(ContentRegistry registry)
    {
        // Methods are handed over here, not called, so no object is built at this point.
        registry.RegisterTemplate(TrolleyTemplatePath, HangarMachines.BuildTrolley);
        registry.RegisterTemplate(MenuTrolleysController.ClothTemplate, DustSheet.Build);
        registry.RegisterTemplate(PhotoStudio.TemplatePath, PhotoStudio.Build);
        // The path ends in the enum member's name, so renaming a GameCharacter member moves its
        // template, and whatever loads pilots by path has to follow.
        registry.RegisterTemplate(CodeNames.CharactersFolder + nameof(GameCharacter.Ilsa), PilotFigures.Ilsa);
        registry.RegisterTemplate(CodeNames.CharactersFolder + nameof(GameCharacter.Barnaby), PilotFigures.Barnaby);
        registry.RegisterTemplate(CodeNames.CharactersFolder + nameof(GameCharacter.Oskwin), PilotFigures.Oskwin);
    }

    /// <summary>The warm haze of the hall: lamps and dusty daylight.</summary>
    internal static readonly SceneLook Look = new(
        skyTop: new Color(0.42f, 0.34f, 0.26f), horizon: new Color(0.4f, 0.31f, 0.22f), fogStart: 16f, fogEnd: 75f,
        ambient: new Color(0.56f, 0.5f, 0.44f), sunIntensity: 0.66f, sunEuler: new Vector3(58f, 20f, 0f));

    /// <summary>The launch's haze: the daylight through the open gate washes over the hall.</summary>
    internal static readonly Color FinishFog = new(0.97f, 0.95f, 0.88f);

    public static HangarWorldParts Build()
    {
        var sun = Look.Apply();
        // Set after Apply, which supplies the sun: Look is given an intensity and an angle for it
        // but no colour.
        sun.color = new Color(1f, 0.86f, 0.66f);

        var building = new GameObject("Hangar");
        var t = building.transform;
        var top = HangarLamps.SelectFloorLight();
        var bottom = HangarLamps.BuildFloorLight();
        var painted = Painted("HangarPaint");
        var glow = Painted("LampGlow", unlit: true);
        // This renderer goes into neither of the two lists below, so FloorCulling is not handed
        // the select floor's own mesh.
        Renderer("SelectFloor", t, HangarShell.SelectFloor(top), painted);
        var upper = new[]
        {
            Renderer("HallWalls", t, HangarShell.HallWalls(top), painted),
            Renderer("Roof", t, HangarShell.Roof(top), painted),
            Renderer("Glazing", t, HangarShell.Glazing(), Painted("Daylight", unlit: true, fog: false)),
            Renderer("SelectFloorProps", t, HangarProps.SelectFloor(top), painted),
            Renderer("SelectFloorLamps", t, HangarLamps.Fittings(top, HangarLamps.SelectFloorBulbs, HangarShell.TieBeamY), painted),
            Renderer("SelectFloorBulbs", t, HangarLamps.Bulbs(HangarLamps.SelectFloorBulbs), glow),
            Renderer("LampCones", t, HangarLamps.Cones(HangarLamps.SelectFloorBulbs, 0f, 0.3f), Glow("LampCones", 0.06f)),
            Renderer("Shafts", t, HangarLamps.Shafts(), Glow("Shafts", 0.1f)),
        };
        // A list, unlike the array above, because the two big gears join it further down.
        var lower = new List<GameObject>
        {
            Renderer("BuildFloorRoom", t, HangarShell.BuildFloorRoom(bottom), painted),
            Renderer("BuildFloorProps", t, HangarProps.BuildFloor(bottom), painted),
            Renderer("BuildFloorLamps", t, HangarLamps.Fittings(bottom, HangarLamps.BuildFloorBulbs, Ceiling - 0.4f), painted),
            Renderer("BuildFloorBulbs", t, HangarLamps.Bulbs(HangarLamps.BuildFloorBulbs), glow),
            Renderer("BuildLampCones", t, HangarLamps.Cones(HangarLamps.BuildFloorBulbs, BuildFloor, 0.45f), Glow("BuildLampCones", 0.1f)),
        };

        var trolleysObject = new GameObject("Trolleys");
        var trolleys = trolleysObject.AddComponent<MenuTrolleysController>();
        trolleys.trolleyTemplate = Resources.Load<GameObject>(TrolleyTemplatePath);
        trolleys.verticalTrolley = HangarMachines.BuildLift(top);
        // The two wall gears mirror each other: the sign of x and the sign of the last argument
        // are flipped, and the rest is equal.
        trolleys.backgroundGears1 = HangarMachines.BuildWallGear("BackgroundGear1", new Vector3(-10.8f, 11.2f, HallBack - 0.45f), 1.7f, 1f);
        trolleys.backgroundGears2 = HangarMachines.BuildWallGear("BackgroundGear2", new Vector3(10.8f, 11.2f, HallBack - 0.45f), 1.7f, -1f);
        trolleys.gliderStarter = HangarMachines.BuildCarrier();

        var gate = HangarGate.Build(top);
        var bigGear1 = HangarMachines.BuildBigGear("BigGear1", new Vector3(-6.8f, BuildFloor + 2.7f, 12.4f), 1.5f, 24);
        var bigGear2 = HangarMachines.BuildBigGear("BigGear2", new Vector3(6.8f, BuildFloor + 2.7f, 12.4f), 1.5f, 24);

        // Must come before the ToArray call below, which copies the list; a gear added after it
        // would miss the culling.
        lower.Add(bigGear1.gameObject);
        lower.Add(bigGear2.gameObject);
        var camera = HangarCamera.Build();
        var culling = building.AddComponent<FloorCulling>();
        culling.viewer = camera.transform;
        culling.lift = trolleys.verticalTrolley.transform;
        // The lift's height is read here, as built, and becomes the rest height; moving the lift
        // before this line would shift that reference.
        culling.liftRestY = trolleys.verticalTrolley.transform.position.Y;
        culling.upperFloor = upper;
        culling.lowerFloor = lower.ToArray();

        var controllerObject = new GameObject("MainMenuController");
        var controller = controllerObject.AddComponent<MainMenuController>();
        controller.trolleysController = trolleys;
        controller.gateObjects = gate;
        controller.photoStudioTemplate = Resources.Load<GameObject>(PhotoStudio.TemplatePath);
        controller.finishFogColor = FinishFog;
        // The finish fog is much closer than the hall's own: it runs from 2 to 34 where Look runs
        // from 16 to 75.
        controller.finishFogStartDistance = 2f;
        controller.finishFogEndDistance = 34f;
        return new HangarWorldParts { controllerObject = controllerObject, bigGear1 = bigGear1, bigGear2 = bigGear2 };
    }
}
