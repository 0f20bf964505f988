using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Glider;

/// <summary>
/// The flying glider: a rigid body that integrates its own lift, drag and gravity every physics
/// step. The guide path gives the reference heading, the player's steering offsets it, and the
/// body carries the glider; speed, distance and flight time are measured here.
/// </summary>
public partial class GliderBaseController : BaseBehaviour
{
    public const string ParticlesPoolPath = "ParticlesPool";
    public const string GliderTrailPath = "GliderTrail";
    public const float Gravity = 9.81f;

    // Body settings: the force terms (gravity among them) act against a mass-free drag, so the
    // mass sets the steady glide (1.5 settles near 18-20 units/s); the attitude is steered every
    // step, so angular drag only has to calm knocks and the tumble of a glider without lift.
    public const float BodyMass = 1.5f;
    public const float BodyAngularDrag = 1.5f;
    public const float BodyFriction = 0.9f;
    public const float FallbackColliderRadius = 0.5f;

    /// <summary>Launch speed.</summary>
    public float Speed = 1f;
    /// <summary>How fast the attitude follows its target.</summary>
    public float RotationSpeed = 9f;
    public bool bShowHealthBar;

    /// <summary>
    /// Velocity along the nose, floored at zero by FixedUpdate, so sliding sideways or backwards
    /// adds nothing to it.
    /// </summary>
    [NonSerialized] public float currentSpeed;
    /// <summary>
    /// Starts from a random figure in Awake. FixedUpdate raises it once flyingTime has passed 5
    /// seconds, which keeps the launch out of the record.
    /// </summary>
    [NonSerialized] public float maxSpeed;
    [NonSerialized] public float distance;
    /// <summary>
    /// Advanced by the physics step until a crash, and it goes on counting after the finish.
    /// </summary>
    [NonSerialized] public float flightTime;
    /// <summary>
    /// Advanced per frame by Steer and frozen once the finish is reached; a reset puts it back to
    /// zero.
    /// </summary>
    [NonSerialized] public float flyingTime;
    [NonSerialized] public Vector3 lastFlatPosition;

    [NonSerialized] public float airResistanceFactor = 1f;
    [NonSerialized] public float liftFactor = 1f;
    [NonSerialized] public float thrustFactor;
    [NonSerialized] public float steeringFactor = 1f;
    /// <summary>
    /// Sum of the parts' tipping forces. Balanced parts cancel to zero; any remainder makes Steer
    /// drift the target attitude.
    /// </summary>
    [NonSerialized] public float currentTippingFactor;

    /// <summary>
    /// Held in the glider's own frame, so FixedUpdate has to turn it by the body's rotation before
    /// using it as a force.
    /// </summary>
    [NonSerialized] public Vector3 speedBoostersDirection;
    [NonSerialized] public Vector3 speedBoostersOffset;
    [NonSerialized] public float speedBoostersPower;
    [NonSerialized] public bool isSpeedBoosterActive;

    /// <summary>Target attitude offset from the guide heading, Euler degrees (pitch, yaw, roll).</summary>
    [NonSerialized] public Vector3 tippingRotation;
    /// <summary>The offset the physics step flies: <see cref="tippingRotation"/> followed at a bounded rate.</summary>
    [NonSerialized] public Vector3 steeredRotation;
    /// <summary>
    /// Sideways push built up from drag input in Steer, within ±80, and bled off again by each
    /// physics step.
    /// </summary>
    [NonSerialized] public float currentXOffset;
    [NonSerialized] public float currentYOffset;

    [NonSerialized] public Vector2 dtDrag;
    [NonSerialized] public Vector2 lastDragPosition;
    /// <summary>
    /// Picks the levelling rate in FixedUpdate: slow while the finger holds an attitude, quick once
    /// it is lifted.
    /// </summary>
    [NonSerialized] public bool isFingerDown;

    [NonSerialized] public bool isTiltControl;
    [NonSerialized] public bool isCalibrated;
    [NonSerialized] public float calibratedValueX;
    [NonSerialized] public float calibratedValueY;
    /// <summary>Latest accelerometer reading, written by the tilt input.</summary>
    [NonSerialized] public Vector3 tiltReading;

    [NonSerialized] public float userSteeringSensitivity = 1f;
    [NonSerialized] public int invertAxisY = 1;
    /// <summary>
    /// Scales for drag width, height and diagonal that make a swipe count the same on different
    /// resolutions.
    /// </summary>
    [NonSerialized] public float[] screenFactor = { 1f, 1f, 1f };

    [NonSerialized] public BezierPath? bezierPath;
    /// <summary>
    /// The eased guide point, which trails the true closest point on the path. Its rotation is the
    /// heading that steering is measured from.
    /// </summary>
    [NonSerialized] public BezierPath.BezierPathPoint? pathPoint;
    [NonSerialized] public BezierPath? triggeredPath;
    /// <summary>
    /// Handed to the closest-point search as a separate point, because TrackGuide still needs the
    /// old pose in pathPoint afterwards.
    /// </summary>
    private readonly BezierPath.BezierPathPoint searchPoint = new();

    /// <summary>Crashed: the glider's condition (the engine object's end is <see cref="Object.wasDestroyed"/>).</summary>
    [NonSerialized] public bool isDestroyed;
    [NonSerialized] public bool isFinishReached;
    /// <summary>Flown past the finish without passing it: the course is over, with no finish.</summary>
    [NonSerialized] public bool isCourseEnded;
    /// <summary>Finished or ended: nobody steers any more and the glider runs out.</summary>
    public bool IsRunEnded => isFinishReached || isCourseEnded;

    [NonSerialized] public float health = 100f;
    [NonSerialized] public float healthMax = 100f;
    [NonSerialized] public int coinCounter;
    [NonSerialized] public int scrapCounter;
    [NonSerialized] public List<Reward> collectedSecretRewards = new();
    [NonSerialized] public bool isCourtineCheckStopEnabled;
    [NonSerialized] public int checkStopCount;

    [NonSerialized] public GliderCockpit? gliderCockpit;
    [NonSerialized] public readonly List<GliderPart> gliderParts = new();
    /// <summary>
    /// The subset of gliderParts that carry a booster; AddPart keeps the two lists in step.
    /// </summary>
    [NonSerialized] public readonly List<GliderPart> boostParts = new();
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Component? gameCamera;
    [NonSerialized] public GameObject? particlePool;
    [NonSerialized] public GameObject? trail;

    protected override void Awake()
    {
        base.Awake();
        ConfigureLayers();
        maxSpeed = Random.Range(15, 20);
        // The floor of 1 avoids dividing by zero when the screen reports no size.
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        // A 1600 by 1200 screen gives 0.5 for all three, since its diagonal is 2000 pixels.
        screenFactor = new[] { 800f / w, 600f / h, 1000f / MathF.Sqrt(w * w + h * h) };
    }

    protected override void DefaultProperties()
    {
        flyingTime = 0f;
        coinCounter = 0;
        scrapCounter = 0;
        // Copies healthMax, so the maximum must already have been refreshed from the cockpit when
        // this runs.
        health = healthMax;
        collectedSecretRewards.Clear();
    }

    // ---- launch ----

    public void OnSpawn(BezierPath? path, Component? camera, bool needsToBeBuilt)
    {
        // Particles and trail are optional: if a resource is missing the field stays unset and the
        // launch carries on.
        if (Resources.Exists(ParticlesPoolPath) && Resources.Load<GameObject>(ParticlesPoolPath) is { } pool)
        {
            particlePool = Instantiate(pool);
            particlesPool = particlePool.GetComponent<ParticlesPool>();
        }
        if (Resources.Exists(GliderTrailPath) && Resources.Load<GameObject>(GliderTrailPath) is { } trailTemplate)
        {
            trail = Instantiate(trailTemplate, cachedTransform);
            trail.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            trailController = trail.GetComponent<GliderTrailController>();
        }

        // The order matters. The factors are summed from the parts just mounted and may kick the
        // body with a torque, and Reset then fills health from the refreshed maximum.
        EnsureBody();
        OnInitGliderParts(needsToBeBuilt);
        OnRefreshGliderProperties();
        Reset();

        SetPath(path);

        gameCamera = camera;
        SubscribeToTouchInput();

        // Without a path there is no guide point, and the glider launches from where it already
        // stands.
        if (pathPoint != null)
            cachedTransform.SetPositionAndRotation(pathPoint.position, pathPoint.rotation);
        var p = cachedTransform.position;
        // Height is dropped because distance is measured over the ground; starting here keeps the
        // move to the path out of the first step's distance.
        lastFlatPosition = new Vector3(p.X, 0f, p.Z);
        // The cockpit sampled its camera pivot before the glider was moved to the path, so it has
        // to read it again here.
        gliderCockpit?.OnRefreshCameraPivot();

        var rb = body!;
        rb.sleepThreshold = 0f;
        // The body may already hold an older pose; moving the transform alone would be undone.
        rb.position = p;
        rb.rotation = cachedTransform.rotation;
        rb.velocity = cachedTransform.forward * Speed;
        // Set by hand because Update may use the speed to follow the guide before the first
        // physics step has measured it.
        currentSpeed = Speed;

        SoundManager.instance?.PlayWindEffect(cachedTransform);
        SoundManager.instance?.PlayGliderLaunch(p);

        if (isTiltControl)
            StartTiltCalibration();
    }

    private void EnsureBody()
    {
        // An existing body keeps its own mass, drag and friction; the settings after the branch
        // are forced on either kind.
        body = GetComponent<Rigidbody>();
        if (body == null)
        {
            // A glider placed without a template gets the template's body settings.
            body = gameObject.AddComponent<Rigidbody>();
            body.mass = BodyMass;
            body.angularDrag = BodyAngularDrag;
            body.friction = BodyFriction;
        }
        // The model applies its own gravity as a force.
        body.useGravity = false;
        // Smooths the drawn pose between physics steps, which means the transform can lag behind
        // the body. FixedUpdate therefore reads the pose from the body.
        body.interpolation = RigidbodyInterpolation.Interpolate;
        // Continuous detection keeps a fast glider from skipping through thin colliders between
        // two steps.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    /// <summary>Builds the glider from the current build, or takes up the cockpit and parts already under it.</summary>
    public void OnInitGliderParts(bool needsToBeBuilt)
    {
        // Emptied first, or a second call would count the same parts twice in the flight factors.
        gliderParts.Clear();
        boostParts.Clear();
        if (needsToBeBuilt)
        {
            var build = CurrentGliderBuild.instance;
            if (build.OnGetGliderCockpitReference(false) is { } template)
            {
                var cockpitObject = Instantiate(template, cachedTransform);
                cockpitObject.transform.localPosition = Vector3.Zero;
                gliderCockpit = cockpitObject.GetComponent<GliderCockpit>();
            }
            else
            {
                // With no cockpit there are no slots and so no parts. The lift sum is then zero,
                // and the next refresh treats the glider as one that cannot fly.
                Log.Warning(name + " has no cockpit template for '" + build.OnGetCurrentCockpit() + "'");
            }
            if (gliderCockpit != null)
            {
                foreach (var group in gliderCockpit.gliderSlots)
                {
                    for (int i = 0; i < group.slots.Count; i++)
                    {
                        var slot = group.slots[i];
                        // A part is identified by its slot group and its index within the group,
                        // so the order of the slots in a cockpit template must match the saved
                        // build.
                        if (slot == null || build.OnGetGliderPartReference(group.slotGroup, i) is not { } partTemplate)
                            continue;
                        var part = Instantiate(partTemplate).GetComponent<GliderPart>();
                        if (part == null)
                            continue;
                        // The slot is passed along here because the new part is not under it yet;
                        // the branch for ready-made gliders passes null.
                        part.OnInitPart(this, CodeNames.SlotName(group.slotGroup, i), slot);
                        AddPart(part);
                    }
                }
            }
        }
        else
        {
            gliderCockpit = GetComponentInChildren<GliderCockpit>(includeInactive: true);
            if (gliderCockpit != null)
            {
                foreach (var group in gliderCockpit.gliderSlots)
                {
                    for (int i = 0; i < group.slots.Count; i++)
                    {
                        var slot = group.slots[i];
                        if (slot == null)
                            continue;
                        foreach (var part in slot.GetComponentsInChildren<GliderPart>(includeInactive: true))
                        {
                            part.OnInitPart(this, CodeNames.SlotName(group.slotGroup, i), null);
                            AddPart(part);
                        }
                    }
                }
            }
        }

        // The cockpit collects the parts found under it at this moment for wear and flutter, and
        // starts animating, so it comes after the loops that mount them.
        gliderCockpit?.OnInitPart(this);
        MountTrails();
        if (Singleton<CurrentGliderBuild>.Existing?.OnGetBoostRadiusFXReference() is { } fx && boostRadiusFx == null)
            boostRadiusFx = Instantiate(fx).GetComponent<BoostRadiusFXController>();
        // Runs after mounting so that the cockpit, parts and trails take the glider's layer too.
        SetLayerRecursively(gameObject, GliderLayer);
        EnsureCollider();
    }

    private void AddPart(GliderPart part)
    {
        gliderParts.Add(part);
        if (part.booster != null)
            boostParts.Add(part);
    }

    // Without any solid shape the glider would pass through the path triggers and the ground.
    private void EnsureCollider()
    {
        // One solid collider on the glider or its children is enough. Parts bring their own, so
        // this check has to follow the mounting.
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (!c.isTrigger)
                return;
        }
        gameObject.AddComponent<SphereCollider>().radius = FallbackColliderRadius;
    }

    /// <summary>Sums the cockpit and the parts still attached into the flight factors.</summary>
    public void OnRefreshGliderProperties()
    {
        // A missing cockpit adds zero, leaving the sums to the parts alone.
        float air = gliderCockpit != null ? gliderCockpit.GetAirResistanceFactor() : 0f;
        float lift = gliderCockpit != null ? gliderCockpit.GetLiftFactor() : 0f;
        float thrust = 0f, steering = 0f, tipping = 0f, boostPower = 0f;
        var boostDirection = Vector3.Zero;
        var boostOffset = Vector3.Zero;
        // Turns world directions into the glider's frame, where a booster's direction stays valid
        // as the glider rotates.
        var inverse = Quaternion.Inverse(cachedTransform.rotation);
        foreach (var part in gliderParts)
        {
            // Parts that broke off stay in gliderParts, so they are skipped here rather than
            // removed from the list.
            if (!IsAttached(part))
                continue;
            air += part.GetCurrentAirResistanceFactor();
            lift += part.GetCurrentLiftFactor();
            thrust += part.GetCurrentThrustFactor();
            steering += part.GetCurrentSteeringFactor();
            tipping += part.GetCurrentTippingForceFactor();
            if (part.booster is { boostType: BoostType.SpeedBoost } jet)
            {
                // The running sum is normalised after each booster, so it carries direction only.
                // One facing forward and then one facing right give about (0.71, 0, 0.71);
                // strength is summed separately.
                boostDirection = (boostDirection + Vector3.Transform(part.transform.forward, inverse)).Normalized();
                var local = Vector3.Transform(part.transform.position - cachedTransform.position, inverse);
                boostOffset = local with { Y = local.Y * 0.2f };
                boostPower += jet.boostPower;
            }
        }
        speedBoostersDirection = boostDirection;
        speedBoostersOffset = boostOffset;
        speedBoostersPower = boostPower;
        healthMax = gliderCockpit != null ? gliderCockpit.GetMaxHealth() : 100f;

        // Practically no lift left: heavy extra drag and a random impulse make the glider tumble.
        // With a body present, each refresh in this state adds another kick.
        if (lift <= 0.1f)
        {
            air += 20f;
            if (body != null)
            {
                var spin = new Vector3(Random.Range(-0.25f, 0.25f), Random.Range(-0.35f, 0.35f), 0f) * Random.Range(20f, 35f);
                body.AddTorque(spin, ForceMode.Impulse);
            }
        }

        airResistanceFactor = air;
        liftFactor = lift;
        thrustFactor = thrust;
        steeringFactor = steering;
        currentTippingFactor = tipping;
    }

    /// <summary>
    /// A part counts only while it is intact and still somewhere under the glider; one that has
    /// been moved elsewhere in the scene fails the last test.
    /// </summary>
    private bool IsAttached(GliderPart part) => part != null && !part.isDestroyed && part.transform.IsChildOf(cachedTransform);

    public void Reset()
    {
        DefaultProperties();
        ClearAllTimers();
        isDestroyed = false;
        isFinishReached = false;
        isCourseEnded = false;
        hasLandedAfterFinish = false;
        isCourtineCheckStopEnabled = false;
        checkStopCount = 0;
    }

    // ---- guide path ----

    public void SetPath(BezierPath? node)
    {
        if (node == null)
        {
            // A null path leaves the current path and guide point as they were.
            Log.Warning(name + " SetPath() with null path");
            return;
        }
        bezierPath = node;
        // A fresh point at the start of the path drops the eased pose of the old one, so the guide
        // heading changes at once and the body then turns toward it.
        pathPoint = new BezierPath.BezierPathPoint { currentNextPoint = 0, currentPath = node };
        node.Evaluate(0f, pathPoint);
        triggeredPath = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Water"))
            ShowParticles(ParticlesType.Water, cachedTransform.position, 0f);
        // The trigger's collider may sit on the path object itself or on a direct child of it.
        var node = other.GetComponent<BezierPath>() ?? other.transform.parent?.GetComponent<BezierPath>();
        if (node == null || !node.ShouldSwitchFrom(bezierPath))
            return;
        SetPath(node);
        // Must follow SetPath, which clears this field.
        triggeredPath = node;
    }

    private void TrackGuide(float dt)
    {
        if (bezierPath == null || pathPoint == null || isDestroyed)
            return;
        var found = BezierPath.ClosestPointOnBezier(cachedTransform.position, pathPoint, searchPoint);
        if (found == null)
            return;
        var previousPosition = pathPoint.position;
        var previousRotation = pathPoint.rotation;
        pathPoint.CopyFrom(found);
        // Rates, not per-frame shares: the guide follows alike at any frame rate.
        pathPoint.position = VectorMath.Lerp(previousPosition, found.position, Share(currentSpeed * 0.65f, dt));
        if (found.distanceFromStart > 0.01f && Vector3.DistanceSquared(pathPoint.position, previousPosition) > 0.01f)
            pathPoint.rotation = QuaternionMath.Slerp(previousRotation, QuaternionMath.LookRotation(pathPoint.position - previousPosition), Share(0.6f * currentSpeed + 1f, dt));
        else
            pathPoint.rotation = previousRotation;
        if (found.currentPath != null)
            bezierPath = found.currentPath;
    }

    /// <summary>The share of the way an easing at <paramref name="rate"/> per second closes in <paramref name="dt"/> seconds.</summary>
    public static float Share(float rate, float dt) => 1f - MathF.Exp(-MathF.Max(0f, rate) * dt);

    // ---- input ----

    [NonSerialized] private TouchInput? touchInput;
    /// <summary>
    /// Sign of the last sideways drag that squeaked. A long swipe one way sounds once, and
    /// reversing it sounds again.
    /// </summary>
    [NonSerialized] public float lastTurningSqueakDragDirection;
    [NonSerialized] public List<Vector3> calibrationVectorsList = new();
    [NonSerialized] private readonly List<Coroutine> calibrations = new();

    private void SubscribeToTouchInput()
    {
        // Dropping any earlier subscription first keeps a second spawn from handling each touch
        // twice.
        UnsubscribeFromTouchInput();
        touchInput = gameCamera != null ? gameCamera.GetComponent<TouchInput>() : null;
        if (touchInput == null)
            return;
        touchInput.OnTapBeginEvent += OnTapBegin;
        touchInput.OnTapMovedEvent += OnTapMoved;
        touchInput.OnTapEndEvent += OnTapEnd;
    }

    private void UnsubscribeFromTouchInput()
    {
        if (touchInput == null)
            return;
        touchInput.OnTapBeginEvent -= OnTapBegin;
        touchInput.OnTapMovedEvent -= OnTapMoved;
        touchInput.OnTapEndEvent -= OnTapEnd;
        touchInput = null;
    }

    public void OnTapBegin(Vector2 position)
    {
        if (isTiltControl)
            return;
        lastDragPosition = position;
        dtDrag = Vector2.Zero;
        lastTurningSqueakDragDirection = 0f;
        isFingerDown = true;
    }

    public void OnTapMoved(Vector2 position)
    {
        if (isTiltControl || !isFingerDown)
            return;
        var moved = position - lastDragPosition;
        // Moves add up until the steering takes them, so none is lost or counted twice whatever the frame rate.
        dtDrag += moved;
        lastDragPosition = position;
        float squared = moved.LengthSquared();
        float direction = MathF.Sign(moved.X);
        if (squared > 0.1f && direction != lastTurningSqueakDragDirection)
        {
            lastTurningSqueakDragDirection = direction;
            SoundManager.instance?.PlayTurningSqueak(cachedTransform.position,
                Mathf.InverseLerp(8f, 45f, squared * screenFactor[2]) + 0.3f,
                Mathf.InverseLerp(0f, 10f, MathF.Sqrt(squared)) * 0.5f + 0.7f);
        }
    }

    public void OnTapEnd(Vector2 position)
    {
        if (isTiltControl)
            return;
        isFingerDown = false;
        // Cleared so that the last movement does not go on steering after the finger has left.
        dtDrag = Vector2.Zero;
    }

    public const float CalibrationInterval = 0.1f;
    public const int CalibrationSamples = 10;

    private void StartTiltCalibration()
    {
        // Until the samples are in, Steer falls back to the drag branch even though tilt is
        // selected.
        isCalibrated = false;
        calibrationVectorsList = new List<Vector3>();
        calibrations.Add(StartCoroutine(Calibrate()));
    }

    private IEnumerator Calibrate()
    {
        var wait = new WaitForSeconds(CalibrationInterval);
        while (true)
        {
            yield return wait;
            calibrationVectorsList.Add(Input.acceleration);
            // Passes on the tenth sample, about one second after the start.
            if (calibrationVectorsList.Count <= CalibrationSamples - 1)
                continue;
            var sum = Vector3.Zero;
            foreach (var sample in calibrationVectorsList)
                sum += sample;
            // The mean reading becomes the neutral pose, so the player can hold the device at any
            // comfortable angle.
            calibratedValueX = sum.X / calibrationVectorsList.Count;
            calibratedValueY = sum.Z / calibrationVectorsList.Count;
            lastDragPosition = Vector2.Zero;
            calibrationVectorsList.Clear();
            isCalibrated = true;
            // Every calibration of this glider ends here, this one included.
            foreach (var routine in calibrations)
                StopCoroutine(routine);
            calibrations.Clear();
            yield break;
        }
    }

    // ---- per frame ----

    /// <summary>Pitch (positive nose down) and roll of a rotation, radians; false when the nose points straight up or down.</summary>
    public static bool Attitude(Quaternion rotation, out float pitch, out float roll)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        pitch = roll = 0f;
        // A vertical nose has no horizontal heading to measure against; both angles are then
        // returned as zero.
        if (flat.LengthSquared() < 1e-8f)
            return false;
        flat = Vector3.Normalize(flat);
        var inverse = Quaternion.Inverse(rotation);
        var localFlat = Vector3.Transform(flat, inverse);
        // The level heading is viewed from the glider's frame. With the nose 30 degrees down it
        // appears as (0, 0.5, 0.87), which gives +0.52 radians.
        pitch = MathF.Atan2(localFlat.Y, localFlat.Z);
        var localRight = Vector3.Transform(Vector3.Cross(Vector3.UnitY, flat), inverse);
        // Positive when the right wing is low, because the level right-hand direction then lies
        // above that wing.
        roll = MathF.Atan2(localRight.Y, localRight.X);
        return true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        UpdateTimers();
        TrackGuide(dt);

        var velocity = body != null ? body.velocity : Vector3.Zero;
        // When the nose is vertical the cockpit keeps its last angles instead of snapping to zero.
        if (Attitude(cachedTransform.rotation, out float pitch, out float roll))
            gliderCockpit?.OnSetGliderCurrentParams(roll, pitch, currentSpeed, velocity.LengthSquared());

        // Read just before Steer, which compares it with the calibrated neutral pose.
        tiltReading = Input.acceleration;
        Steer(dt);
        boostRadiusFx?.SetGliderPositionAndRotation(cachedTransform);
        trailController?.UpdateTrail(currentSpeed);
        SoundManager.instance?.OnSetWindStrength(velocity.Length());
    }

    /// <summary>Largest bank, degrees either way: steeper banks shed lift faster than they turn.</summary>
    public const float MaxBank = 30f;
    /// <summary>Largest heading offset from the guide, degrees either way: the nose never swings across the flight path.</summary>
    public const float MaxYawOffset = 35f;
    public const float MaxPitchDown = 50f;
    /// <summary>Nose-up limit at speed; it narrows to nothing as the speed falls from <see cref="FullPitchUpSpeed"/> to <see cref="NoPitchUpSpeed"/>.</summary>
    public const float MaxPitchUp = 40f;
    public const float FullPitchUpSpeed = 20f, NoPitchUpSpeed = 9f;
    /// <summary>Fastest change of the flown attitude offset, degrees per second.</summary>
    public const float MaxSteerRate = 120f;
    /// <summary>Seconds in which released controls take most (63 %) of the way back to level flight.</summary>
    public const float LevelOutTime = 0.3f;

    /// <summary>How far the nose may be raised at forward speed <paramref name="v"/>: the slower, the less, so pulling up cannot stall the glider.</summary>
    public static float PitchUpLimit(float v) => MaxPitchUp * Mathf.InverseLerp(NoPitchUpSpeed, FullPitchUpSpeed, v);

    /// <summary>
    /// The tilt of a reading against the calibrated rest, sideways and forward. The forward part is
    /// read as if the device were not rolled: rolling alone shortens the z reading, and taken raw
    /// that would pull the nose up on every turn.
    /// </summary>
    public static Vector2 TiltOffset(Vector3 reading, float restX, float restZ)
    {
        static float Unrolled(float z, float x) => z / MathF.Sqrt(MathF.Max(0.05f, 1f - x * x));
        return new Vector2(reading.X - restX, Unrolled(reading.Z, reading.X) - Unrolled(restZ, restX));
    }

    private void Steer(float dt)
    {
        if (IsRunEnded)
        {
            tippingRotation = VectorMath.MoveTowards(tippingRotation, Vector3.Zero, 200f * dt);
            return;
        }
        flyingTime += dt;
        float s = userSteeringSensitivity, k = steeringFactor, inv = invertAxisY;
        var drag = Vector2.Zero;
        if (isTiltControl && isCalibrated)
        {
            var a = TiltOffset(tiltReading, calibratedValueX, calibratedValueY);
            tippingRotation = new Vector3(
                a.Y * k * s * inv * (a.Y < 0f ? 4f * -40f : -2f * 50f),
                a.X * k * s * 1.2f * 90f,
                a.X * 2f * s * -45f);
        }
        else
        {
            drag = new Vector2(dtDrag.X * s * (screenFactor[0] * k * 2.4f), dtDrag.Y * s * (screenFactor[1] * k * 2.4f) * inv);
            float t = currentTippingFactor;
            // Asymmetric wings keep yawing and rolling the glider unless the player counters.
            tippingRotation -= 0.2f * new Vector3(drag.Y * 1.1f, t * 240f * dt - drag.X, drag.X - t * 400f * dt);
        }
        // The drag is used up; the physics step turns its share into the steering forces.
        dtDrag = Vector2.Zero;
        pendingOffset += new Vector2(drag.X * 1.8f, drag.Y * 0.2f);
        tippingRotation = Clamped(tippingRotation);
    }

    private Vector3 Clamped(Vector3 r) => new(
        Mathf.Clamp(r.X, -PitchUpLimit(currentSpeed), MaxPitchDown),
        Mathf.Clamp(r.Y, -MaxYawOffset, MaxYawOffset),
        Mathf.Clamp(r.Z, -MaxBank, MaxBank));

    /// <summary>Steering force input from drags not yet taken by a physics step.</summary>
    [NonSerialized] private Vector2 pendingOffset;

    /// <summary>Adds the frames' drags to the steering forces at the fixed step, so they build and fade alike at any frame rate.</summary>
    private void TakeSteeringOffsets()
    {
        currentXOffset = Mathf.Clamp((currentXOffset + pendingOffset.X) * Mathf.InverseLerp(90f, 0f, MathF.Abs(tippingRotation.Y)), -80f, 80f);
        currentYOffset = Mathf.Clamp(currentYOffset + pendingOffset.Y, -10f, 10f);
        pendingOffset = Vector2.Zero;
    }

    // ---- physics step ----

    /// <summary>Size of the lift force at forward speed <paramref name="v"/>: it grows with v² and fades out toward w = 2v = 43, then toward L = 40.</summary>
    public static float LiftForce(float v, float lift)
    {
        // For v = 10 and lift 1, w is 20: 400 × 0.0085 × 0.535 gives 1.82, and the second fade
        // leaves about 1.74. From v = 21.5 upwards there is no lift, which holds back the top
        // speed.
        float w = 2f * v;
        float l = w * w * 0.0085f * Mathf.InverseLerp(43f, 0f, w) * lift;
        return l * Mathf.InverseLerp(40f, 0f, l);
    }

    protected override void FixedUpdate()
    {
        if (isDestroyed || body == null)
            return;
        float dt = Time.deltaTime;
        var rb = body;
        if (IsRunEnded)
        {
            RunOut(rb, dt);
            flightTime += dt;
            return;
        }

        TakeSteeringOffsets();
        currentXOffset = Mathf.Lerp(currentXOffset, 0f, 16f * dt);
        currentYOffset = Mathf.Lerp(currentYOffset, 0f, 16f * dt);
        bool held = isFingerDown || isTiltControl;
        float rate = held ? 0.5f : 18f;
        // Let go, the wings level out within about a second.
        if (!held)
            tippingRotation *= MathF.Exp(-dt / LevelOutTime);
        tippingRotation = VectorMath.MoveTowards(tippingRotation, Vector3.Zero, rate * dt);

        var rotation = rb.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Attitude(rotation, out float theta, out _);

        var velocity = rb.velocity;
        var u = velocity.Normalized();
        float alpha = VectorMath.Angle(new Vector3(u.X, forward.Y, u.Z), u);
        float sigma = Mathf.Sign(u.Y - forward.Y);

        float v = MathF.Max(0f, Vector3.Dot(velocity, forward));
        currentSpeed = v;
        if (v > maxSpeed && flyingTime > 5f)
            maxSpeed = v;

        var liftForce = up * LiftForce(v, liftFactor);
        var gravity = new Vector3(0f, -Gravity, 0f);
        float steerEffect = Mathf.Clamp(v * 0.125f, 0f, 1f);

        // Climbing costs speed; diving barely does.
        float c = MathF.Abs(MathF.Min(0.05f * theta, -0.005f));
        float dragTerm = v * v * c * 0.55f * airResistanceFactor * dt;

        // The wings swing the velocity toward the nose, harder when pitched and fast.
        float pitchGain = MathF.Max(0.45f, Mathf.InverseLerp(0.05f, 0.6f, MathF.Abs(theta)) * 3f);
        float speedGain = Mathf.InverseLerp(70f, 200f, v * v);
        float turn = liftFactor * alpha * sigma * pitchGain * speedGain * dt;
        velocity = Vector3.Transform(velocity, QuaternionMath.AngleAxis(turn, right));
        var local = Vector3.Transform(velocity, Quaternion.Inverse(rotation));
        local.X *= 1f - 1.05f * dragTerm;
        rb.velocity = Vector3.Transform(local, rotation);

        float k = steeringFactor;
        rb.AddForce(forward * (0.25f * v + thrustFactor)
            + right * (currentXOffset * steerEffect * k)
            + up * (currentYOffset * steerEffect * k)
            + liftForce + gravity);
        if (isSpeedBoosterActive)
            rb.AddForce(Vector3.Transform(speedBoostersDirection, rotation) * speedBoostersPower);

        // The attitude follows the asked offset at a bounded rate: a sudden input swings the nose
        // no faster than the velocity can follow, and arrives alike however the frames chop it up.
        steeredRotation = VectorMath.MoveTowards(steeredRotation, tippingRotation, MaxSteerRate * dt);
        var guide = pathPoint?.rotation ?? rotation;
        var target = guide * QuaternionMath.Euler(steeredRotation);
        rb.MoveRotation(QuaternionMath.Slerp(rotation, target, RotationSpeed * k * dt));

        rb.drag = 4f * dragTerm;

        var p = rb.position;
        var flat = new Vector3(p.X, 0f, p.Z);
        if (!isFinishReached)
            distance += 2f * Vector3.Distance(flat, lastFlatPosition);
        lastFlatPosition = flat;
        flightTime += dt;
    }

    /// <summary>After the finish: the speed of the glide down, and how fast it sinks.</summary>
    public const float FinishGlideSpeed = 8f, FinishSinkRate = 2.5f;
    /// <summary>Seconds in which a finished glider's motion closes most of the way on its target.</summary>
    public const float FinishEaseTime = 1.5f;
    /// <summary>Height of the glider's middle above the ground it settles on.</summary>
    public const float FinishClearance = 1.5f;
    private const float GroundProbeLength = 1000f;
    private const int GroundProbeMask = ~((1 << GliderLayer) | (1 << LoosePartLayer));

    [NonSerialized] public bool hasLandedAfterFinish;

    /// <summary>
    /// Past the finish nobody steers and the course may end: the glider glides down with its wings
    /// level, touches down and comes to rest, never closer to the ground than the clearance. With no
    /// ground under it at all it stops where it is rather than fall out of the world.
    /// </summary>
    private void RunOut(Rigidbody rb, float dt)
    {
        float ease = 1f - MathF.Exp(-dt / FinishEaseTime);
        var velocity = rb.velocity;
        var p = rb.position;
        bool overGround = Physics.Raycast(p + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out var hit, GroundProbeLength, GroundProbeMask, QueryTriggerInteraction.Ignore);
        float above = overGround ? p.Y - (hit.point.Y + FinishClearance) : 0f;
        if (overGround && above < 0.5f)
            hasLandedAfterFinish = true;
        bool gliding = overGround && !hasLandedAfterFinish;

        var rotation = rb.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flat.Length();
        var heading = speed > 0.1f ? flat / speed : flatForward.Normalized();
        speed += ((gliding ? FinishGlideSpeed : 0f) - speed) * ease;
        float vy = velocity.Y + ((gliding ? -FinishSinkRate : 0f) - velocity.Y) * ease;
        // Sinking eases off as the clearance nears; below it the glider is lifted back.
        if (overGround)
            vy = MathF.Max(vy, -10f * above);
        velocity = heading * speed + new Vector3(0f, vy, 0f);
        rb.velocity = velocity;
        rb.angularVelocity *= 1f - ease;
        rb.drag = 0f;

        if (flatForward.LengthSquared() > 1e-6f)
            rb.MoveRotation(QuaternionMath.Slerp(rotation, QuaternionMath.LookRotation(flatForward, Vector3.UnitY), 2f * dt));
        currentSpeed = MathF.Max(0f, Vector3.Dot(velocity, forward));
    }

    // ---- lifecycle ----

    protected override void OnDisable()
    {
        OnGliderCrashed = null;
        ClearAllTimers();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // Parts that broke off are no longer under the glider and would outlive it, so each one is
        // destroyed by hand.
        foreach (var part in gliderParts)
        {
            if (part != null)
                Destroy(part.gameObject);
        }
        // The touch input sits on the camera, which can outlive the glider and would go on calling
        // its handlers.
        UnsubscribeFromTouchInput();
        SoundManager.instance?.DetachWindEffect();
    }

    // ---- getters and settings ----

    public int GetCurrentSpeed() => isDestroyed ? 0 : Mathf.RoundToInt(currentSpeed);
    /// <summary>The forward speed; asking it while the glider barely moves starts the stop check.</summary>
    public float GetCurrentSpeedF()
    {
        if (isDestroyed)
            return 0f;
        if (currentSpeed <= StopSpeed && !IsRunEnded && !isCourtineCheckStopEnabled)
            StartStopCheck();
        return currentSpeed;
    }
    public int GetMaxSpeed() => Mathf.RoundToInt(maxSpeed);
    public float GetCurrentDistance() => distance;
    public float GetCurrentFlightTime() => flightTime;

    public void SetFinishReached() => isFinishReached = true;
    /// <summary>The glider flew on past the finish gate: it runs out as after a finish, but has not finished.</summary>
    public void EndCourse() => isCourseEnded = true;
    public bool GetCourseEnded() => isCourseEnded;
    public bool GetFinishReached() => isFinishReached;
    public bool GetIsFinishReached() => isFinishReached;
    public bool GetIsDestroyed() => isDestroyed;

    public Vector3 GetClosestPositionOnSpline() => pathPoint?.position ?? cachedTransform.position;
    public BezierPath? GetCurrentPath() => pathPoint?.currentPath;
    public float GetDistanceToNextSplinePoint() => pathPoint?.distanceToNextPoint ?? 0f;

    public void OnSetTiltControl(bool value)
    {
        isTiltControl = value;
        if (value)
            StartTiltCalibration();
    }
    public void OnSetUserCurrentSensitivity(float s) => userSteeringSensitivity = SettingLimits.Sensitivity(s) + 0.5f;
    public void OnSetInvertAxisY(bool value) => invertAxisY = value ? -1 : 1;

    public Vector3 GetGliderCameraPivotPosition() => gliderCockpit != null ? gliderCockpit.GetCurrentCameraPivotPoint() : cachedTransform.position;
    /// <summary>
    /// Looks 3 units ahead of the nose; after a crash the glider's position is used, so a tumbling
    /// nose cannot swing the view.
    /// </summary>
    public Vector3 GetGliderLookPoint() => isDestroyed ? cachedTransform.position : cachedTransform.position + cachedTransform.forward * 3f;

    /// <summary>
    /// Hands out the live list, which may still hold broken parts, so callers should check each
    /// part's state.
    /// </summary>
    public List<GliderPart> GetGliderInitParts() => gliderParts;
    public List<GliderPart> GetGliderBoostParts() => boostParts;
    public GameObject? GetParticlePool() => particlePool;

    /// <summary>Health fraction for the health bar, or −1 when the bar is hidden.</summary>
    public float HealthPercent => bShowHealthBar ? health / healthMax : -1f;
}
