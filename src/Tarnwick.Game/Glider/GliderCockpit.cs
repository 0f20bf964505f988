using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>
/// The body of a glider, carried by the cockpit templates "GliderParts/C.*": the slot groups
/// where parts attach and the cockpit's own authored values. Once initialised it animates its
/// attachment points with the flight attitude and drags the camera pivot after the glider.
/// </summary>
public sealed class GliderCockpit : Behaviour, ICockpitSlotLayout
{
    /// <summary>Every flight cockpit defines the four wing groups and the stabiliser group (maybe without points), and may define boosters.</summary>
    public List<GliderSlots> gliderSlots = new();

    public Transform? cameraPivotPoint;
    public Transform? pilotPivotPoint;

    public float resistanceFactor = 1f;
    public float liftFactor = 1f;
    public float maxHealth = 100f;

    [NonSerialized] public Dictionary<GliderSlotGroup, GliderSlots> runtimeGliderSlots = new();
    [NonSerialized] public List<GliderPart> currentGliderParts = new();

    [NonSerialized] public float rollAngle;
    [NonSerialized] public float pitchAngle;
    [NonSerialized] public float currentGliderForwardSpeed;
    [NonSerialized] public float currentCameraSpeed;

    [NonSerialized] public Vector3 cameraPivotInitOffset;
    [NonSerialized] public Vector3 cameraPivotCurrentPosition;

    /// <summary>Not flying: true until initialised (a hangar display never animates) and again after a crash.</summary>
    [NonSerialized] public bool isDestroyed = true;

    /// <summary>The flying glider, or null in the hangar.</summary>
    [NonSerialized] public BaseBehaviour? glider;

    public void GetSlotLayout(List<(GliderSlotGroup group, int count)> layout)
    {
        foreach (var slots in gliderSlots)
            layout.Add((slots.slotGroup, slots.slots.Count));
    }

    public void OnInitPart(BaseBehaviour? ownerGlider)
    {
        glider = ownerGlider;
        runtimeGliderSlots.Clear();
        foreach (var group in gliderSlots)
            runtimeGliderSlots[group.slotGroup] = group;
        currentGliderParts.Clear();
        gameObject.GetComponentsInChildren(currentGliderParts, includeInactive: true);
        OnRefreshCameraPivot();
        isDestroyed = false;
    }

    /// <summary>What the flight model pushes every frame.</summary>
    public void OnSetGliderCurrentParams(float roll, float pitch, float speed, float velocitySquared)
    {
        rollAngle = roll;
        pitchAngle = pitch;
        currentGliderForwardSpeed = speed;
        currentCameraSpeed = speed + 1f + velocitySquared * 4f;
        WearParts();
    }

    private void WearParts()
    {
        if (glider == null || isDestroyed)
            return;
        float dt = Time.deltaTime;
        for (int i = 0; i < currentGliderParts.Count; i++)
        {
            var part = currentGliderParts[i];
            if (part != null && !part.isDestroyed && part.glider == glider)
                part.Wear(dt, currentGliderForwardSpeed);
        }
    }

    public void OnGliderDestroyed() => isDestroyed = true;

    /// <summary>Re-reads the pivot's authored offset and starts the chase from where the pivot is now.</summary>
    public void OnRefreshCameraPivot()
    {
        if (cameraPivotPoint == null)
        {
            cameraPivotCurrentPosition = transform.position;
            return;
        }
        cameraPivotInitOffset = cameraPivotPoint.localPosition;
        cameraPivotCurrentPosition = cameraPivotPoint.position;
    }

    public Vector3 GetCurrentCameraPivotPoint() => cameraPivotCurrentPosition;

    public float GetAirResistanceFactor() => resistanceFactor;
    public float GetLiftFactor() => liftFactor;
    public float GetMaxHealth() => maxHealth;

    /// <summary>Target local Euler angles and easing rate of an attachment point of a group.</summary>
    public static (Vector3 euler, float rate)? SlotPose(GliderSlotGroup group, float roll, float pitch) => group switch
    {
        GliderSlotGroup.FrontLeftWings => (new Vector3(roll * -45f, 0f, 0f), 6f),
        GliderSlotGroup.FrontRightWings => (new Vector3(roll * 45f, 0f, 0f), 6f),
        GliderSlotGroup.BackLeftWings or GliderSlotGroup.BackRightWings => (new Vector3(pitch * 50f, 0f, 0f), 10f),
        GliderSlotGroup.BackStabilizers => (new Vector3(0f, roll * -60f, -90f), 10f),
        _ => null,
    };

    /// <summary>Local x angle of a part's flutter: none when healthy, more when worn and fast.</summary>
    public static float FlutterAngle(float healthFraction, float speed, float time)
    {
        float wear = 1f - healthFraction;
        float n = Mathf.PerlinNoise(wear * Mathf.Clamp(speed, 1f, 4f) * time, 0f);
        return wear * (n - 0.5f) * Mathf.Clamp(speed, 0f, 8f) * 2f;
    }

    protected override void Update()
    {
        if (isDestroyed)
            return;
        float dt = Time.deltaTime;
        foreach (var group in gliderSlots)
        {
            if (SlotPose(group.slotGroup, rollAngle, pitchAngle) is not { } pose)
                continue;
            var target = QuaternionMath.Euler(pose.euler);
            foreach (var slot in group.slots)
            {
                if (slot != null)
                    slot.localRotation = QuaternionMath.Lerp(slot.localRotation, target, dt * pose.rate);
            }
        }

        float time = Time.time;
        foreach (var part in currentGliderParts)
        {
            if (part == null || part.isDestroyed || part.currentHealth <= 0f)
                continue;
            float h = part.HealthPercent;
            // A part at full health would only be snapped flat again; skip the Euler round trip.
            if (h >= 1f)
                continue;
            var e = part.transform.localEulerAngles;
            e.X = FlutterAngle(h, currentGliderForwardSpeed, time);
            part.transform.localEulerAngles = e;
        }
    }

    protected override void FixedUpdate()
    {
        if (cameraPivotPoint == null)
            return;
        if (!isDestroyed)
        {
            var goal = transform.TransformPoint(cameraPivotInitOffset);
            cameraPivotCurrentPosition = VectorMath.Lerp(cameraPivotCurrentPosition, goal, currentCameraSpeed * currentCameraSpeed * Time.deltaTime);
        }
        // After a crash the pivot stays where it was while the cockpit tumbles on.
        if (glider != null)
            cameraPivotPoint.position = cameraPivotCurrentPosition;
    }
}
