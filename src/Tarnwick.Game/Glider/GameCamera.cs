using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Glider;

/// <summary>
/// The flight's main camera: every physics step it closes in on the glider's camera pivot and
/// turns to look a little ahead of the glider; at the finish it eases to a set position. Where
/// that chase would put it is then kept above the ground and water and pulled in toward the
/// glider when something solid stands between them. Also runs the intro and outro cutscenes on a
/// second, animated camera.
/// </summary>
public sealed class GameCamera : Behaviour
{
    public const float NearClip = 0.3f;
    public const float FarClip = 7000f;
    /// <summary>Layers that keep the camera's authored far distance; the rest are seen to the far clip.</summary>
    public static readonly int[] NearLayers = { 0, 1, 2, 5, 8 };

    /// <summary>Physics layer of a level's ground, apart from the scenery so the camera can tell them apart.</summary>
    public const int TerrainLayer = 8;
    /// <summary>Physics layer of water surfaces: they collide with nothing, only the camera's height query sees them.</summary>
    public const int WaterLayer = 4;
    /// <summary>Least height of the camera above the ground or the water under it.</summary>
    public const float SurfaceClearance = 1.5f;
    /// <summary>Radius of the sphere swept from the glider to the camera: room for the near plane's corners.</summary>
    public const float CameraRadius = 0.4f;
    /// <summary>Share of the way back out closed per second once an obstacle has gone.</summary>
    public const float EaseOutRate = 2.5f;
    /// <summary>What a camera must stay out of: the default layer's solid scenery and the ground.</summary>
    public const int SolidLayers = (1 << 0) | (1 << TerrainLayer);
    public const int SurfaceLayers = (1 << TerrainLayer) | (1 << WaterLayer);
    // Height queries start this far above the camera: the ground under a camera that sank into a hill is still found.
    private const float SurfaceProbeHeight = 1000f;
    private const float SurfaceProbeRadius = 0.05f;
    // The camera stops this much short of where the swept sphere touched.
    private const float HitMargin = 0.1f;

    public Camera? mainCamera;
    /// <summary>The cutscene camera, with an animation state machine of intro and outro states.</summary>
    public Camera? cutsceneCamera;
    public float finishAnimationTime = 5f;

    [NonSerialized] public GliderBaseController? glider;
    [NonSerialized] public float currentTime;
    [NonSerialized] public Vector3 initPosition;
    [NonSerialized] public Transform? finishAnimationPosition;
    [NonSerialized] public float[] screenFactor = { 1f, 1f };
    [NonSerialized] public float diagonalFactor = 1f;
    [NonSerialized] public float rotationX;

    // Kept for the touch-driven views; the chase itself does not read them.
    [NonSerialized] public Vector2 dragPosition;
    [NonSerialized] public Vector2 dtDrag;
    [NonSerialized] public bool isDragging;
    [NonSerialized] public bool isfingerDown;
    [NonSerialized] public float pinchDiff;
    [NonSerialized] public float shakingDuration;
    [NonSerialized] public float shakingScale;
    [NonSerialized] public float fovFactor;

    [NonSerialized] private bool finishing;
    [NonSerialized] private Animator? cutsceneAnimator;
    [NonSerialized] private Coroutine? outroRoutine;
    [NonSerialized] private TouchInput? touchInput;
    [NonSerialized] private bool firstFrameDone;

    // The chase runs at the physics rate; drawn frames show it interpolated so it never judders.
    // simPosition is the chase's own state; shownPosition is where the camera may actually be.
    [NonSerialized] private Vector3 simPosition, shownPosition, previousPosition;
    // How far from the glider the camera may be along its line of sight; infinite while nothing is in the way.
    [NonSerialized] private float allowedDistance = float.PositiveInfinity;
    [NonSerialized] private Quaternion simRotation = Quaternion.Identity, previousRotation = Quaternion.Identity;

    public static readonly string[] CutsceneSuffixes = { "0", "1", "2" };

    protected override void Awake()
    {
        mainCamera ??= GetComponent<Camera>() ?? Camera.main;
        if (mainCamera != null)
        {
            float authoredFar = mainCamera.farClipPlane;
            var distances = new float[32];
            for (int i = 0; i < distances.Length; i++)
                distances[i] = FarClip;
            foreach (int layer in NearLayers)
                distances[layer] = authoredFar;
            mainCamera.layerCullDistances = distances;
            mainCamera.nearClipPlane = NearClip;
            mainCamera.farClipPlane = FarClip;
        }
        if (cutsceneCamera != null)
        {
            cutsceneAnimator = cutsceneCamera.GetComponent<Animator>();
            cutsceneCamera.enabled = false;
        }
        Input.multiTouchEnabled = true;
        touchInput = GetComponent<TouchInput>();
        if (touchInput != null)
        {
            touchInput.SetSecondTouchStopsDragging(false);
            touchInput.OnPinchChangedEvent += OnPinchChanged;
        }
        simPosition = shownPosition = previousPosition = transform.position;
        simRotation = previousRotation = transform.rotation;
    }

    protected override void OnDestroy()
    {
        if (touchInput != null)
            touchInput.OnPinchChangedEvent -= OnPinchChanged;
    }

    private void ComputeScreenFactors()
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        screenFactor = new[] { 800f / w, 600f / h };
        diagonalFactor = 1000f / MathF.Sqrt(w * w + h * h);
        ResetDrag();
    }

    private void ResetDrag()
    {
        dragPosition = Vector2.Zero;
        dtDrag = Vector2.Zero;
        isDragging = false;
        isfingerDown = false;
    }

    /// <summary>Attaches the camera to a freshly spawned glider: at its pivot, looking at its look point.</summary>
    public void OnInitCamera(GliderBaseController target)
    {
        glider = target;
        finishing = false;
        var position = target.GetGliderCameraPivotPosition();
        var look = target.GetGliderLookPoint() - position;
        var rotation = look.LengthSquared() > 1e-6f ? QuaternionMath.LookRotation(look, Vector3.UnitY) : transform.rotation;
        simPosition = shownPosition = previousPosition = position;
        allowedDistance = float.PositiveInfinity;
        simRotation = previousRotation = rotation;
        transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>From the finish gate: ease from here to <paramref name="target"/> over <paramref name="time"/> seconds.</summary>
    public void StartFinishAnimation(Transform target, float time)
    {
        finishAnimationTime = time;
        initPosition = shownPosition;
        currentTime = 0f;
        finishAnimationPosition = target;
        finishing = true;
    }

    /// <summary>The camera position a finish move gives at <paramref name="time"/> (smoothstep, exact at the end).</summary>
    public static Vector3 FinishPosition(Vector3 from, Vector3 to, float time, float duration)
    {
        float s = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
        return Vector3.Lerp(from, to, s * s * (3f - 2f * s));
    }

    /// <summary>Fraction of the gap to the pivot closed per second: 8 below 32 units/s, a quarter of the speed above.</summary>
    public static float ChaseRate(float gliderSpeed) => MathF.Max(8f, 0.25f * gliderSpeed);

    protected override void Update()
    {
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            ComputeScreenFactors();
        }
        var scroll = Input.mouseScrollDelta.Y;
        if (scroll != 0f)
            pinchDiff += -25f * scroll;
        if (shakingDuration > 0f)
            shakingDuration = MathF.Max(0f, shakingDuration - Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (glider == null || !glider)
            return;
        float dt = Time.deltaTime;
        previousPosition = shownPosition;
        previousRotation = simRotation;
        if (finishing && finishAnimationPosition != null && glider.GetFinishReached())
        {
            currentTime = MathF.Min(currentTime + dt, finishAnimationTime);
            simPosition = FinishPosition(initPosition, finishAnimationPosition.position, currentTime, finishAnimationTime);
        }
        else
        {
            // Asking the speed is also what starts the glider's stop check.
            float speed = glider.GetCurrentSpeedF();
            simPosition = VectorMath.Lerp(simPosition, glider.GetGliderCameraPivotPosition(), ChaseRate(speed) * dt);
        }
        var lookPoint = glider.GetGliderLookPoint();
        shownPosition = KeepInSight(simPosition, glider.transform.position, lookPoint, dt);
        var look = lookPoint - shownPosition;
        if (look.LengthSquared() > 1e-6f)
            simRotation = QuaternionMath.Slerp(simRotation, QuaternionMath.LookRotation(look, Vector3.UnitY), 4f * dt);
    }

    /// <summary>
    /// Where the camera goes when the chase wants it at <paramref name="desired"/>: lifted clear of the
    /// ground and water, then moved in along the line from the glider when something solid cuts it, so
    /// the glider itself stays in sight. It moves in at once (a wall must never fill the screen) and
    /// eases back out, so an obstacle passing by does not make it jump.
    /// </summary>
    private Vector3 KeepInSight(Vector3 desired, Vector3 gliderPosition, Vector3 lookPoint, float dt)
    {
        var goal = AboveSurface(desired);
        var origin = gliderPosition;
        // A glider wedged in scenery after a crash: the look point may still be outside it.
        if (!FreeDistance(origin, goal, out var direction, out float full, out float free))
        {
            origin = lookPoint;
            if (!FreeDistance(origin, goal, out direction, out full, out free))
                free = full;
        }
        if (free < allowedDistance)
            allowedDistance = free;
        else
            allowedDistance += (free - allowedDistance) * Math.Clamp(EaseOutRate * dt, 0f, 1f);
        if (allowedDistance >= full - 1e-3f)
        {
            allowedDistance = float.PositiveInfinity;
            return goal;
        }
        return AboveSurface(origin + direction * allowedDistance);
    }

    /// <summary><paramref name="point"/>, raised where needed to <see cref="SurfaceClearance"/> above the ground or water under it.</summary>
    public static Vector3 AboveSurface(Vector3 point)
    {
        var probe = new Vector3(point.X, point.Y + SurfaceProbeHeight, point.Z);
        // A thin sphere, not a ray: a ray straight down a seam between two triangles can slip through both.
        if (Physics.SphereCast(probe, SurfaceProbeRadius, -Vector3.UnitY, out var hit, 2f * SurfaceProbeHeight, SurfaceLayers, QueryTriggerInteraction.Ignore))
            point.Y = MathF.Max(point.Y, hit.point.Y + SurfaceClearance);
        return point;
    }

    /// <summary>
    /// How far a camera can go from <paramref name="from"/> toward <paramref name="to"/> before it meets
    /// something solid (the whole way when nothing is there); false when <paramref name="from"/> is itself
    /// inside something.
    /// </summary>
    public static bool FreeDistance(Vector3 from, Vector3 to, out Vector3 direction, out float full, out float free)
    {
        var offset = to - from;
        full = offset.Length();
        free = full;
        direction = full > 1e-5f ? offset / full : Vector3.Zero;
        if (full <= 1e-5f || !Physics.SphereCast(from, CameraRadius, direction, out var hit, full, SolidLayers, QueryTriggerInteraction.Ignore))
            return true;
        if (hit.distance <= 0f)
            return false;
        free = MathF.Max(0f, hit.distance - HitMargin);
        return true;
    }

    protected override void LateUpdate()
    {
        if (glider == null || IsCutscenePlaying())
            return;
        float step = Time.fixedDeltaTime;
        float alpha = step > 0f ? Math.Clamp((Time.time - Time.fixedTime) / step, 0f, 1f) : 1f;
        transform.SetPositionAndRotation(Vector3.Lerp(previousPosition, shownPosition, alpha),
            QuaternionMath.Slerp(previousRotation, simRotation, alpha));
    }

    // ---- cutscenes ----

    private void UseCutsceneCamera(bool on)
    {
        if (cutsceneCamera != null)
            cutsceneCamera.enabled = on;
        if (mainCamera != null)
            mainCamera.enabled = !on;
    }

    private bool PlayCutsceneState(string state)
    {
        if (cutsceneAnimator == null || !cutsceneAnimator.HasState(0, Animator.StringToHash(state)))
            return false;
        cutsceneAnimator.Play(state, 0, 0f);
        cutsceneAnimator.Update(0f);
        return true;
    }

    /// <summary>Plays one of the three intro takes of <paramref name="name"/>; returns its length (0 when there is none).</summary>
    public float StartIntro(string name)
    {
        UseCutsceneCamera(true);
        float length = 0f;
        if (PlayCutsceneState("CutsceneCameraIntro" + name + CutsceneSuffixes[Random.Range(0, 3)]))
            length = cutsceneAnimator!.GetCurrentAnimatorStateInfo(0).length;
        Invoke(nameof(OnFinishIntro), length);
        return length;
    }

    public void OnFinishIntro()
    {
        UseCutsceneCamera(false);
        PlayCutsceneState("Idle");
    }

    /// <summary>Loops the outro takes of <paramref name="name"/> until stopped.</summary>
    public void StartOutro(string name)
    {
        UseCutsceneCamera(true);
        if (outroRoutine != null)
            StopCoroutine(outroRoutine);
        outroRoutine = StartCoroutine(Outro(name));
    }

    private IEnumerator Outro(string name)
    {
        int index = Random.Range(0, 3);
        string prefix = "CutsceneCameraOutro" + name;
        PlayCutsceneState(prefix + CutsceneSuffixes[index]);
        while (true)
        {
            yield return null;
            if (cutsceneAnimator != null && cutsceneAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f)
            {
                index = (index + Random.Range(0, 2)) % 3;
                PlayCutsceneState(prefix + CutsceneSuffixes[index]);
            }
        }
    }

    public bool IsCutscenePlaying() => cutsceneCamera != null && cutsceneCamera.enabled;

    public void OnRestartLevel()
    {
        if (outroRoutine != null)
            StopCoroutine(outroRoutine);
        outroRoutine = null;
        CancelInvoke(nameof(OnFinishIntro));
        UseCutsceneCamera(false);
        transform.eulerAngles = Vector3.Zero;
        simRotation = previousRotation = transform.rotation;
        finishing = false;
        allowedDistance = float.PositiveInfinity;
        ResetDrag();
    }

    // ---- pinch and shake (kept for views that use them) ----

    public void OnPinchChanged(float diff) => pinchDiff = diagonalFactor * diff * 0.5f;

    public void OnShake(float duration, float scale)
    {
        float newScale = 800f * scale;
        if (newScale >= shakingScale || shakingDuration < 0.1f)
        {
            shakingDuration = duration;
            shakingScale = newScale;
        }
    }
}
