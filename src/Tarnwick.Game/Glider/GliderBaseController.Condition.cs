/*
 * Turns contacts, hazards and standstill into damage and finally a crash, and runs the glider's
 * boosters, pickups and trails. OnBodyCollision measures a contact and passes it to the part that
 * was hit or to TakeDamage for the cockpit; empty health, a contact at very low speed or a failed
 * stop check all end in OnDestroyed, which acts once, guarded by isDestroyed. Broken parts report
 * back through OnPartDestroyed, which takes them out of boostParts, the list that starting,
 * stopping and refuelling boosters walk. Effects, trails and the radius spheres are optional:
 * their fields may be null and calls to them are then skipped.
 */
using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Glider;

/// <summary>Health, damage, part loss, the crash, the stop check, boosters and pickups of the flying glider.</summary>
public partial class GliderBaseController
{
    /// <summary>Physics layer of the flying glider; loose parts never collide with it.</summary>
    public const int GliderLayer = 9;
    /// <summary>Physics layer of parts that broke off.</summary>
    public const int LoosePartLayer = 1;
    /// <summary>
    /// Slower than this counts as standing still in CheckStop, provided the glider is not also
    /// rising or falling at 2 units/s or more.
    /// </summary>
    public const float StopSpeed = 0.25f;
    public const float SecondCrashNoticeDelay = 2f;

    /// <summary>Raised twice per crash: at once with true (achievements only), 2 s later with false.</summary>
    public event Action<GliderBaseController, bool>? OnGliderCrashed;
    public event Action<int>? OnCollectGold;
    public event Action? OnCollectHealth;
    /// <summary>
    /// Raised once for each booster refuelled, so one pickup can raise it several times, or not at
    /// all when no booster of that type is attached.
    /// </summary>
    public event Action<BoostType>? OnCollectFuel;

    [NonSerialized] public ParticlesPool? particlesPool;
    [NonSerialized] public GliderTrailController? trailController;
    [NonSerialized] public BoostRadiusFXController? boostRadiusFx;
    private Coroutine? stopCheck;

    /// <summary>Puts an object and everything under it on a physics layer.</summary>
    internal static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            SetLayerRecursively(t.GetChild(i).gameObject, layer);
    }

    /// <summary>Loose parts tumble among themselves without a pile-up and fall clear of the glider.</summary>
    private static void ConfigureLayers()
    {
        Physics.IgnoreLayerCollision(LoosePartLayer, LoosePartLayer);
        Physics.IgnoreLayerCollision(LoosePartLayer, GliderLayer);
    }

    // ---- particles ----

    public void ShowParticles(ParticlesType type, Transform parent, Vector3 offset, float delay) =>
        particlesPool?.ShowParticles(type, parent, offset, delay);

    public void ShowParticles(ParticlesType type, Vector3 position, float delay) =>
        particlesPool?.ShowParticles(type, position, delay);

    // ---- collisions and damage ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0)
            return;
        // One contact stands for the whole collision; damage is not summed over the others.
        var contact = collision.GetContact(0);
        OnBodyCollision(collision.collider, contact.thisCollider, contact.normal);
    }

    /// <summary>A contact of the glider body: a crash sound, then a crash, a part hit or cockpit damage.</summary>
    public void OnBodyCollision(Collider other, Collider own, Vector3 normal)
    {
        if (IsRunEnded || body == null)
            return;
        // Knocks against glider parts, loose ones included, neither sound nor hurt.
        if (other.GetComponentInParent<GliderPart>(includeInactive: true) != null)
            return;
        var velocity = body.velocity;
        // Only the share of the contact along the nose counts: at currentSpeed 20 and body speed
        // 20, a head-on hit gives 41 and a wall exactly alongside gives 0. The added 1 keeps a
        // head-on contact above zero even at rest.
        float force = MathF.Abs(Vector3.Dot(cachedTransform.forward, normal)) * (currentSpeed + 1f + velocity.Length());
        // Comes before the isDestroyed test, so a falling wreck is still heard. The range maps a
        // force of 42 to 0.5.
        if (force > 2f)
            SoundManager.instance?.PlayCrash(own.transform.position, Mathf.InverseLerp(-1f, 85f, force));
        if (isDestroyed)
            return;
        // Below about 2.24 units/s a contact ends the flight whatever health is left and whichever
        // collider touched.
        if (velocity.LengthSquared() < 5f)
        {
            OnDestroyed(force, normal);
            return;
        }
        if (force <= 0.01f)
            return;
        body.AddTorque(normal * force * 0.1f, ForceMode.Impulse);
        // The collider decides who pays: a part still belonging to this glider takes the hit
        // itself, the cockpit's own object costs glider health, and anything else costs nothing.
        var part = own.GetComponentInParent<GliderPart>(includeInactive: true);
        if (part != null && part.glider == this)
            part.OnPartCollided(force, normal, CollisionType.Hit);
        else if (gliderCockpit != null && own.gameObject == gliderCockpit.gameObject)
            TakeDamage(force, normal, CollisionType.Hit);
    }

    /// <summary>Damage to the cockpit: hazards with fire or water, hard contacts with hits.</summary>
    public void TakeDamage(float damage, Vector3 normal, CollisionType collisionType)
    {
        if (isDestroyed)
            return;
        // Damage is taken one for one from health, so a contact force of 41 costs 41 points.
        health -= damage;
        var at = new Vector3(-1.5f, 0f, 0f);
        switch (collisionType)
        {
            case CollisionType.Water:
                ShowParticles(ParticlesType.Wet, cachedTransform, Vector3.Zero, 0f);
                break;
            case CollisionType.Fire:
                ShowParticles(ParticlesType.Fire, cachedTransform, at, 0f);
                ShowParticles(ParticlesType.Smoke, cachedTransform, at, 0.5f);
                break;
            case CollisionType.Hit:
                ShowParticles(ParticlesType.Hit, cachedTransform, Vector3.Zero, 0f);
                break;
        }
        if (Log.DebugEnabled)
            Log.Debug(damage + " : take Damage");
        if (health <= 0f)
        {
            // Pinned to zero before the crash so that listeners never read a negative value.
            health = 0f;
            OnDestroyed(damage, normal);
        }
    }

    /// <summary>The crash: the body falls free, every part breaks off, and listeners hear it twice.</summary>
    public void OnDestroyed(float force, Vector3 normal)
    {
        if (isDestroyed)
            return;
        // Set before anything else happens, so a TakeDamage or OnDestroyed call reached while the
        // parts break off returns at once.
        isDestroyed = true;
        bShowHealthBar = false;
        if (body != null)
        {
            body.useGravity = true;
            body.angularDrag = 0.3f;
            body.drag = 0.2f;
            // A quarter of the force becomes the push: 40 gives an impulse of 10. The stop check
            // passes zero force and a zero normal, so that glider gets no push or spin and simply
            // drops.
            body.AddForce((cachedTransform.forward + normal).Normalized() * force * 0.25f, ForceMode.Impulse);
            body.AddTorque(normal * force, ForceMode.Impulse);
        }
        gliderCockpit?.OnGliderDestroyed();
        for (int i = 0; i < gliderParts.Count; i++)
        {
            var part = gliderParts[i];
            if (part != null && !part.isDestroyed)
                part.OnPartDestroyed(force, normal);
        }
        if (OnGliderCrashed != null)
        {
            // Booked only if someone listens at the moment of the crash; without a listener then,
            // the second notice is not sent either.
            SetTimer(SendFinalCrashNotice, SecondCrashNoticeDelay);
            OnGliderCrashed(this, true);
        }
        StopStopCheck();
    }

    /// <summary>
    /// Reads the event afresh, so a listener that unsubscribed during the delay is not called.
    /// </summary>
    private void SendFinalCrashNotice() => OnGliderCrashed?.Invoke(this, false);

    /// <summary>What the glider does when one of its parts broke off.</summary>
    public void OnPartDestroyed(GliderPart part)
    {
        var booster = part.booster;
        // Removed before the speed flag is worked out below, so IsAnySpeedBoosterWorking judges
        // only boosters still attached, and later starts, stops and fuel pickups pass this one by.
        if (booster != null)
            boostParts.Remove(part);
        OnRefreshGliderProperties();
        if (booster != null)
        {
            booster.OnStopBoost();
            // Recomputed, not just cleared: with two speed boosters burning, losing one must leave
            // the other pushing.
            if (booster.boostType == BoostType.SpeedBoost)
                isSpeedBoosterActive = IsAnySpeedBoosterWorking();
            else
                boostRadiusFx?.DisableBoostEffect(booster.boostType);
            if (booster.HasField)
                booster.RemoveImpulseField();
        }
        var slot = part.GetSlot();
        if (slot.Contains("FrontLeftWings", StringComparison.Ordinal))
            trailController?.TurnOffLeftTrail();
        if (slot.Contains("FrontRightWings", StringComparison.Ordinal))
            trailController?.TurnOffRightTrail();
    }

    private bool IsAnySpeedBoosterWorking()
    {
        foreach (var part in boostParts)
        {
            if (part.booster is { boostType: BoostType.SpeedBoost, isBoostWorking: true })
                return true;
        }
        return false;
    }

    /// <summary>Loose parts, when flying: parts broken off feel their own knocks.</summary>
    internal static float LoosePartImpact(Vector3 partForward, Vector3 normal, Vector3 velocity) =>
        MathF.Abs(Vector3.Dot(partForward, normal)) * velocity.Length();

    // ---- stop check ----

    private void StartStopCheck()
    {
        // An inactive or disabled glider gets no check, and the flag stays as it was.
        if (!isActiveAndEnabled)
            return;
        // Raised before the coroutine starts, so a check that ends on its first step can still
        // lower it.
        isCourtineCheckStopEnabled = true;
        stopCheck = StartCoroutine(CheckStop());
    }

    /// <summary>
    /// Drops the handle and the flag together, so that a later StartStopCheck begins from a clean
    /// state.
    /// </summary>
    private void StopStopCheck()
    {
        if (stopCheck != null)
            StopCoroutine(stopCheck);
        stopCheck = null;
        isCourtineCheckStopEnabled = false;
    }

    /// <summary>
    /// Samples once a second and crashes a glider that stays still. From a count of zero, samples
    /// at 0, 1, 2 and 3 s raise it to 1, 2, 3 and 4, and the fourth exceeds 3, so the crash comes
    /// about three seconds after the first still sample.
    /// </summary>
    private IEnumerator CheckStop()
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            float vy = body != null ? body.velocity.Y : 0f;
            // Either kind of motion ends the check: a glider dropping straight down has little
            // forward speed but is not stuck.
            if (currentSpeed >= StopSpeed || MathF.Abs(vy) >= 2f)
            {
                // Back to zero, so still samples from separate halts do not add up.
                checkStopCount = 0;
                stopCheck = null;
                isCourtineCheckStopEnabled = false;
                yield break;
            }
            checkStopCount++;
            if (Log.DebugEnabled)
                Log.Debug("####### COUNT ########### " + checkStopCount);
            if (checkStopCount > 3)
            {
                Log.Debug("####### KILL ###########");
                // Cleared before the crash because OnDestroyed calls StopStopCheck, which would
                // otherwise stop this very coroutine while it is running.
                stopCheck = null;
                OnDestroyed(0f, Vector3.Zero);
                yield break;
            }
            yield return wait;
        }
    }

    // ---- boosters ----

    public void OnStartBooster(BoostType boostType)
    {
        bool started = false;
        for (int i = 0; i < boostParts.Count; i++)
        {
            var booster = boostParts[i].booster;
            if (booster == null || booster.boostType != boostType)
                continue;
            if (booster.GetBoostFuel() <= 0f)
            {
                // Tells the HUD the tank is dry so it lets go of the button.
                booster.OnStartBoost();
                continue;
            }
            booster.OnStartBoost();
            started = true;
            // With several area boosters of one type, each call restarts the fade, so the last
            // booster's radius is the one shown.
            if (boostType == BoostType.SpeedBoost)
                isSpeedBoosterActive = true;
            else
                boostRadiusFx?.EnableBoostEffect(boostType, booster.GetFieldRadius());
        }
        // The click answers a press that lit nothing: no booster of the type, or only empty ones.
        if (!started)
            SoundManager.instance?.PlayClick2();
    }

    /// <summary>
    /// Reaches idle boosters too; OnStopBoost plays its end sound only for a burning one, but
    /// rounds the fuel to hundredths for all.
    /// </summary>
    public void OnStopBooster(BoostType boostType)
    {
        for (int i = 0; i < boostParts.Count; i++)
        {
            var booster = boostParts[i].booster;
            if (booster != null && booster.boostType == boostType)
                booster.OnStopBoost();
        }
        if (boostType == BoostType.SpeedBoost)
            isSpeedBoosterActive = false;
        else
            boostRadiusFx?.DisableBoostEffect(boostType);
    }

    /// <summary>Before the level destroys the glider: the radius effect goes, and with it every burn and field.</summary>
    public void ResetBoosts()
    {
        // The effect also marks whether a reset is still to be done: once it is cleared, a second
        // call leaves the boosters alone.
        if (boostRadiusFx == null)
            return;
        Destroy(boostRadiusFx.gameObject);
        boostRadiusFx = null;
        foreach (var part in boostParts)
        {
            var booster = part.booster;
            if (booster == null)
                continue;
            booster.OnStopBoost();
            if (booster.HasField)
                booster.RemoveImpulseField();
        }
        isSpeedBoosterActive = false;
    }

    public void DestroyParticlesPool()
    {
        // Two similar names: particlePool is the object to destroy, particlesPool the component on
        // which ShowParticles relies. Clean runs while the object still exists, and clearing both
        // turns later ShowParticles calls into no-ops.
        if (particlePool == null)
            return;
        particlesPool?.Clean();
        Destroy(particlePool);
        particlePool = null;
        particlesPool = null;
    }

    public void DestroyTrail()
    {
        if (trail != null)
            Destroy(trail);
        trail = null;
        // Cleared with the object so that OnPartDestroyed and MountTrails skip the trails from
        // here on.
        trailController = null;
    }

    // ---- pickups ----

    public void OnPickupPicked(EPickupType pickupType, float value, Vector3 position)
    {
        var sound = SoundManager.instance;
        switch (pickupType)
        {
            case EPickupType.Health:
                sound?.PlayHealthCollected(position);
                // Each intact part gets the full value, not a share of it, and so does the cockpit
                // below.
                foreach (var part in gliderParts)
                {
                    // A part that broke off stays broken: its health reads -1 and is not mended.
                    if (part != null && !part.isDestroyed)
                        part.AddMoreHealth(value);
                }
                health = GliderPart.Healed(health, value, healthMax);
                OnCollectHealth?.Invoke();
                break;
            case EPickupType.Coin:
            {
                sound?.PlayCoinCollected(position);
                // Halves round to the even number, so 2.5 pays 2 and 3.5 pays 4; the counter and
                // the listeners get the same whole amount.
                int amount = (int)MathF.Round(value);
                coinCounter += amount;
                OnCollectGold?.Invoke(amount);
                break;
            }
            case EPickupType.Scrap:
                sound?.PlayCoinCollected(position);
                // Scrap is only counted: it borrows the coin sound and raises no event.
                scrapCounter += (int)MathF.Round(value);
                break;
            case EPickupType.SpeedFuel:
            case EPickupType.MagnetFuel:
            case EPickupType.FireFuel:
            case EPickupType.WindFuel:
            case EPickupType.ElectricFuel:
            case EPickupType.WaterFuel:
            {
                sound?.PlayFuelPickup(position);
                var type = FuelFor(pickupType);
                foreach (var part in boostParts)
                {
                    var booster = part.booster;
                    if (booster == null || booster.boostType != type)
                        continue;
                    // Every matching booster receives the full value, and AddBoostFuel caps it at
                    // the tank size: 4 of 5 plus 3 gives 5.
                    booster.AddBoostFuel(value);
                    OnCollectFuel?.Invoke(type);
                }
                break;
            }
        }
    }

    public static BoostType FuelFor(EPickupType pickupType) => pickupType switch
    {
        EPickupType.SpeedFuel => BoostType.SpeedBoost,
        EPickupType.MagnetFuel => BoostType.MagnetBoost,
        EPickupType.FireFuel => BoostType.FireBoost,
        EPickupType.WindFuel => BoostType.WindBoost,
        EPickupType.ElectricFuel => BoostType.ElectricBoost,
        EPickupType.WaterFuel => BoostType.WaterBoost,
        _ => BoostType.None,
    };

    public void OnCollectSecretReward(List<Reward> rewards) => collectedSecretRewards.AddRange(rewards);

    public void OnCollectSecretReward(Reward reward) => collectedSecretRewards.Add(reward);

    /// <summary>
    /// Hands out the live list, so a caller's changes alter the glider's own tally and later
    /// rewards appear in it.
    /// </summary>
    public List<Reward> GetCollectedSecretRewars() => collectedSecretRewards;

    public int GetCollectedCoinsCount() => coinCounter;

    public int GetCollectedScrapsCount() => scrapCounter;

    // ---- trails ----

    /// <summary>A trail from each front wing tip that lifts.</summary>
    private void MountTrails()
    {
        if (trailController == null)
            return;
        // Both start dark, so a side without a lifting front wing shows no trail.
        trailController.TurnOffLeftTrail();
        trailController.TurnOffRightTrail();
        foreach (var part in gliderParts)
        {
            // Parts with next to no lift leave no trail, even in a front wing slot.
            if (part == null || part.Lift <= 0.1f)
                continue;
            var slot = part.GetSlot();
            float width = part.MeshWidth();
            if (slot.Contains("FrontLeftWings", StringComparison.Ordinal))
            {
                // The part's mesh width sets the trail's sideways offset, placed before the trail
                // is lit; if several parts match one side, the last one decides.
                trailController.SetOffsetPositionXLeftTrail(width);
                trailController.TurnOnLeftTrail();
            }
            else if (slot.Contains("FrontRightWings", StringComparison.Ordinal))
            {
                trailController.SetOffsetPositionXRightTrail(width);
                trailController.TurnOnRightTrail();
            }
        }
    }
}
