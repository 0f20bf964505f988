/*
 * Assembles the hangar's main camera with its animator in code, so the clips, states and
 * transitions are all made when Build runs. Menu code drives it through one integer parameter:
 * from the top floor 1 starts the ride down and 3 starts the launch, and from the bottom floor 0
 * starts the ride up. Moves run to their end before the next idle state reads the parameter again,
 * so a change made in mid-ride waits. The pose tables begin and end on the idle poses where a move
 * joins one, which lets the states cut without blending.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Menu;
using static Tarnwick.Content.Hangar.HangarLayout;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The hangar's main camera and the state machine that moves it: the select floor's view, the
/// ride down the lift well and back, the build floor's close view, and the launch.
/// </summary>
internal static class HangarCamera
{
    public const string TopToBottomState = "CameraTopToBottom";
    public const string BottomToTopState = "CameraBottomToTop";
    public const string StartGliderState = "CameraStartGlider";

    public const float FloorChangeSeconds = 1.8f;
    public const float LaunchSeconds = 3.2f;

    /// <summary>Layer of the avatar photo: the main camera never draws it.</summary>
    public const int PhotoLayer = 10;

    /// <summary>
    /// Time is in seconds from the start of the move. Path takes the last pose's time as the clip
    /// length, so a table must rise in time and start at 0.
    /// </summary>
    private readonly record struct Pose(float Time, Vector3 Position, Vector3 LookAt);

    /// <summary>
    /// Serves both rides. The first and last poses must stay equal to the two idle poses, or the
    /// camera would jump when a state changes.
    /// </summary>
    private static readonly Pose[] DownTheWell =
    {
        new(0f, TopCamera, TopCameraTarget),
        new(0.6f, new Vector3(0f, 3.7f, 0.8f), new Vector3(0f, -1.2f, ArmLength)),
        // Clear of the well's rim (at z = ArmLength - WellRadius) while passing the slab.
        new(1.1f, new Vector3(0f, 0.7f, ArmLength - WellRadius + 0.9f), new Vector3(0f, -3.6f, ArmLength)),
        new(1.4f, new Vector3(0f, -1.7f, ArmLength - WellRadius + 0.8f), new Vector3(0f, -4f, ArmLength + 0.5f)),
        new(FloorChangeSeconds, BottomCamera, BottomCameraTarget),
    };

    /// <summary>
    /// Starts from the top camera's pose because only the top idle state leads here. The look
    /// target stays ahead of the camera in z throughout.
    /// </summary>
    private static readonly Pose[] Launch =
    {
        new(0f, TopCamera, TopCameraTarget),
        new(1.0f, new Vector3(0f, 4.3f, -3f), new Vector3(0f, 3f, ArmLength + 3f)),
        new(2.0f, new Vector3(0f, 4.2f, 5.5f), new Vector3(0f, 4f, HallBack + 2f)),
        new(LaunchSeconds, new Vector3(0f, 4.6f, 15.5f), new Vector3(0f, 6f, HallBack + 21f)),
    };

    public static GameObject Build()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1500f;
        // Sets every layer bit except bit 10, so objects on any other layer remain visible to this
        // camera.
        camera.cullingMask = ~(1 << PhotoLayer);
        go.AddComponent<AudioListener>();
        // Matches the default state's pose, so the camera already stands right before the animator
        // first writes to it.
        go.transform.SetPositionAndRotation(TopCamera, Look(TopCamera, TopCameraTarget));
        go.AddComponent<Animator>().controller = Controller();
        return go;
    }

    /// <summary>
    /// The two points must differ: normalizing a zero vector gives NaN and with it a broken
    /// rotation.
    /// </summary>
    public static Quaternion Look(Vector3 from, Vector3 to) => QuaternionMath.LookRotation(Vector3.Normalize(to - from));

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("HangarCamera");
        controller.AddInteger(MainMenuCamera.StateParameter, 0);
        var topIdle = controller.AddState(MainMenuCamera.TopIdleState, Hold("CameraTopFloorIdle", TopCamera, TopCameraTarget));
        var down = controller.AddState(TopToBottomState, Path("CameraTopToBottom", DownTheWell, reverse: false));
        var bottomIdle = controller.AddState(MainMenuCamera.BottomIdleState, Hold("CameraBottomFloorIdle", BottomCamera, BottomCameraTarget));
        var up = controller.AddState(BottomToTopState, Path("CameraBottomToTop", DownTheWell, reverse: true));
        var launch = controller.AddState(StartGliderState, Path("CameraStartGlider", Launch, reverse: false));
        // The parameter starts at 0, which matches neither way out of this state (1 or 3), so the
        // camera rests here until told to move.
        controller.layers[0].defaultState = topIdle;

        topIdle.AddTransition(down).AddCondition(AnimatorConditionMode.Equals, 1, MainMenuCamera.StateParameter);
        AtEnd(down.AddTransition(bottomIdle));
        bottomIdle.AddTransition(up).AddCondition(AnimatorConditionMode.Equals, 0, MainMenuCamera.StateParameter);
        AtEnd(up.AddTransition(topIdle));
        // The bottom idle state answers only to 0, so a 3 set down there has no effect until the
        // camera is back on top. No transition leads out of the launch.
        topIdle.AddTransition(launch).AddCondition(AnimatorConditionMode.Equals, 3, MainMenuCamera.StateParameter);
        return controller;
    }

    private static void AtEnd(AnimatorStateTransition t)
    {
        // With no condition added, exit time alone ends the move: 1 means one full play of the
        // clip.
        t.hasExitTime = true;
        t.exitTime = 1f;
        t.duration = 0f;
    }

    /// <summary>A still pose as a looping clip, so the state holds the camera where the move left it.</summary>
    private static AnimationClip Hold(string name, Vector3 position, Vector3 lookAt)
    {
        var rotation = Look(position, lookAt);
        return new AnimationClip(name, WrapMode.Loop)
            .AddPositionTrack("", KeyInterpolation.Linear, (0f, position), (1f, position))
            .AddRotationTrack("", KeyInterpolation.Linear, (0f, rotation), (1f, rotation));
    }

    /// <summary>A move through poses with eased ends; <paramref name="reverse"/> plays the same road backwards.</summary>
    private static AnimationClip Path(string name, Pose[] poses, bool reverse)
    {
        float length = poses[^1].Time;
        var positions = new (float, Vector3)[poses.Length];
        var rotations = new (float, Quaternion)[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            var p = reverse ? poses[poses.Length - 1 - i] : poses[i];
            // Mirrors the times so they still rise when the poses are read from the end: 0, 0.6,
            // 1.1, 1.4, 1.8 becomes 0, 0.4, 0.7, 1.2, 1.8.
            float t = reverse ? length - p.Time : p.Time;
            positions[i] = (t, p.Position);
            rotations[i] = (t, Look(p.Position, p.LookAt));
        }
        return new AnimationClip(name, WrapMode.Once)
            .AddPositionTrack("", KeyInterpolation.Smooth, positions)
            .AddRotationTrack("", KeyInterpolation.Smooth, rotations);
    }
}
