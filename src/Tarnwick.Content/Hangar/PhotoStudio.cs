using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// The avatar photo rig: a camera that sees only the photo layer, with a see-through background.
/// The glider it photographs stands 1 m below and 12 m in front of the rig's origin (along −z),
/// turned (17, −165, 0): nose toward the camera and dipped, so the picture looks down on it.
/// </summary>
internal static class PhotoStudio
{
    public const string TemplatePath = "Hangar/PhotoStudio";
    public const string CameraName = "StudioCamera";

    /// <summary>Where the photographed glider's origin is, from the rig.</summary>
    public static readonly Vector3 Subject = new(0f, -1f, -12f);

    /// <summary>In front of the nose, a little to its left and above, close enough for the span to fill the square.</summary>
    public static readonly Vector3 CameraOffset = new(-1.6f, 2.9f, -14.2f);

    public const float FieldOfView = 40f;

    public static GameObject Build()
    {
        var root = new GameObject("PhotoStudio");
        var cameraObject = new GameObject(CameraName, root.transform);
        var position = Subject + CameraOffset;
        // Aim a little above the origin: the fin and wings rise over it.
        cameraObject.transform.SetLocalPositionAndRotation(position, QuaternionMath.LookRotation(Vector3.Normalize(Subject + new Vector3(0, 0.35f, 0) - position)));
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.cullingMask = 1 << HangarCamera.PhotoLayer;
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 60f;
        // Before the main camera, which clears the screen over it if it ever draws there.
        camera.depth = -10f;
        return root;
    }
}
