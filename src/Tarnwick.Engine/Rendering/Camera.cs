using System.Numerics;

namespace Tarnwick.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The render settings' sky gradient.</summary>
    Sky,
    SolidColor,
    /// <summary>Draw over what earlier cameras drew (overlays).</summary>
    DepthOnly,
}

/// <summary>
/// A perspective view along the object's forward axis. Screen coordinates have their origin at
/// the bottom-left corner in pixels; viewport coordinates run 0 to 1.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Sky;
    public Color backgroundColor { get; set; } = new(0.49f, 0.67f, 0.86f);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    /// <summary>Bit per layer that this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Per layer, the distance past which objects of that layer are not drawn (0 = the far plane).</summary>
    public float[] layerCullDistances { get; set; } = new float[32];

    /// <summary>
    /// Draws into this texture instead of the window, before the window's cameras. A solid or
    /// sky clear with a background alpha of 0 leaves the texture transparent.
    /// </summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// The light this camera's view is lit by instead of the scene's sun (it need not be enabled):
    /// pictures keep the same studio lighting whatever scene they are made in.
    /// </summary>
    public Light? lightOverride { get; set; }

    /// <summary>
    /// Draws this camera into its <see cref="targetTexture"/> now, outside the frame, so a picture
    /// can be read back at once; the camera need not be enabled. Without a target texture it
    /// does nothing.
    /// </summary>
    public void Render()
    {
        if (targetTexture is null || targetTexture.wasDestroyed)
            return;
        EngineRuntime.Current.GetSystem<RenderSystem>()?.RenderNow(this);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var cameras = RenderRegistry.Current.cameras;
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag("MainCamera"))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => RenderRegistry.Current.cameras;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 16f / 9f;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>World to camera space: camera at the origin looking along +z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (left-handed, depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    /// <summary>Pixels from the bottom-left; z is the distance along the view axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float x = p.X / (z * tanHalf * aspect);
        float y = p.Y / (z * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect * viewport.Z, (viewport.Y * 2f - 1f) * tanHalf * viewport.Z, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>A ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = transform.position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    /// <summary>The six planes of the view volume, normals pointing inwards.</summary>
    internal void GetFrustumPlanes(Span<Plane> planes)
    {
        var m = worldToCameraMatrix * projectionMatrix;
        // Rows of the combined matrix as columns of the row-vector form.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c3 + c0);
        planes[1] = Normalize(c3 - c0);
        planes[2] = Normalize(c3 + c1);
        planes[3] = Normalize(c3 - c1);
        planes[4] = Normalize(c2);
        planes[5] = Normalize(c3 - c2);

        static Plane Normalize(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    protected internal override void OnEnable() => RenderRegistry.Current.AddCamera(this);

    protected internal override void OnDisable() => RenderRegistry.Current.cameras.Remove(this);
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
