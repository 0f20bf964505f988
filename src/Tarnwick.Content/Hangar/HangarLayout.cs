using System.Numerics;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// Where everything in the hangar stands, in metres. The carousel hub is the world origin; the
/// trolleys stand on an arc in front of it (+z), the select-floor camera behind it, the gate
/// beyond the centre trolley and the build floor <see cref="Drop"/> below.
/// </summary>
internal static class HangarLayout
{
    /// <summary>From the select floor (y = 0) down to the build floor.</summary>
    public const float Drop = 6f;

    /// <summary>Hub to a trolley's centre. With the camera <see cref="CameraBack"/> behind the hub,
    /// a trolley swung to 90° is beside the camera and out of its view, one at 60° half in it.</summary>
    public const float ArmLength = 9f;

    public const float SideAngle = 60f;

    /// <summary>How far the select-floor camera stands behind the hub.</summary>
    public const float CameraBack = 4f;

    /// <summary>The camera's one field of view: its behaviour owns the zoom on the build floor.</summary>
    public const float CameraFieldOfView = 45f;

    /// <summary>The lift well: a round hole in the select floor under the centre trolley.</summary>
    public const float WellRadius = 6.5f;

    public const float SlabThickness = 0.8f;

    /// <summary>Heights on a trolley above the floor it stands on.</summary>
    public const float DeckTop = 0.62f;

    public const float TurntableTop = 0.76f;

    /// <summary>The glider's origin above the floor: high enough for the deepest booster pods.</summary>
    public const float PivotHeight = 2.3f;

    /// <summary>Yaw of a glider on the centre trolley at rest: nose toward the camera, turned to show its left side.</summary>
    public const float GliderYaw = 205f;

    public const float HallHalfWidth = 18f;
    public const float HallFront = -14f;
    /// <summary>Inner face of the gate wall.</summary>
    public const float HallBack = 22f;
    public const float WallThickness = 0.5f;
    public const float EavesHeight = 10f;
    public const float RidgeHeight = 15f;
    public const float BaySpacing = 6f;

    public const float GateHalfWidth = 6.2f;
    public const float GateHeight = 9f;
    /// <summary>The leaves slide along the inside of the gate wall.</summary>
    public const float GateLeafZ = HallBack - 0.85f;
    public const float GateLeafThickness = 0.3f;

    /// <summary>The build floor's room under the slab.</summary>
    public const float PitHalfWidth = 12f;
    public const float PitFront = -3f;
    public const float PitBack = 20f;
    /// <summary>Depth of the recess the lift table sinks into on the build floor.</summary>
    public const float LiftThickness = 0.5f;

    public static float BuildFloor => -Drop;

    public static float Ceiling => -SlabThickness;

    public static Vector3 WellCentre => new(0f, 0f, ArmLength);

    public static Vector3 CentrePivot => new(0f, PivotHeight, ArmLength);

    public static Vector3 TopCamera => new(0f, 4.2f, -CameraBack);

    public static Vector3 TopCameraTarget => new(0f, 3.2f, ArmLength + 1f);

    public static Vector3 BottomCamera => new(0f, -Drop + 2.75f, ArmLength - 6.6f);

    public static Vector3 BottomCameraTarget => new(0f, -Drop + 2.05f, ArmLength + 0.5f);
}
