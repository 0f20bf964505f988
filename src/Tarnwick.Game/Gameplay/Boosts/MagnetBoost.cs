/*
 * Drags nearby pickups towards the boost in each physics step. The enter and exit callbacks keep a
 * list of pickups and set their magnet flag to match, FixedUpdate moves and turns the listed ones
 * while the boost works, and OnStopBoost releases whatever is still listed.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Pulls the pickups inside its field towards the glider while it burns, harder the closer they are.</summary>
public sealed class MagnetBoost : BoostImpulsableController
{
    [NonSerialized] public readonly List<PickupObjectController> pickups = new();

    public override void OnTriggerObjectInFieldEnter(Collider other)
    {
        var pickup = other.GetComponentInParent<PickupObjectController>();
        // Several colliders of one pickup resolve to the same parent component, so the Contains
        // test keeps it from being listed, and pulled, twice.
        if (pickup == null || pickup.IsPickedUp() || pickups.Contains(pickup))
            return;
        pickup.SetIsInMagnetField(true);
        pickups.Add(pickup);
    }

    public override void OnTriggerObjectInFieldExit(Collider other)
    {
        var pickup = other.GetComponentInParent<PickupObjectController>();
        if (pickup == null || !pickups.Remove(pickup))
            return;
        pickup.SetIsInMagnetField(false);
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        // The flags must be reset before the list is emptied: a later exit callback finds no entry
        // and returns without touching the pickup.
        for (int i = 0; i < pickups.Count; i++)
        {
            if (pickups[i])
                pickups[i].SetIsInMagnetField(false);
        }
        pickups.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!isBoostWorking)
            return;
        var origin = transform.position;
        float dt = Time.deltaTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = pickups.Count - 1; i >= 0; i--)
        {
            var pickup = pickups[i];
            if (!pickup)
            {
                pickups.RemoveAt(i);
                continue;
            }
            var t = pickup.transform;
            var d = t.position - origin;
            float distance = d.Length();
            float pull = distance > 0f ? boostRadius / distance * 0.5f : 0f;
            t.position = PullStep(t.position, origin, dt, boostPower, boostRadius);
            // d points from the magnet to the pickup, so the pickup turns to face away from it; at
            // distance 0 there is no direction to look in.
            if (distance > 0f)
                t.rotation = QuaternionMath.Slerp(t.rotation, QuaternionMath.LookRotation(d), pull * 2f * dt);
        }
    }

    /// <summary>Where a pickup at <paramref name="position"/> is after one step of pull towards <paramref name="magnet"/>.</summary>
    public static Vector3 PullStep(Vector3 position, Vector3 magnet, float dt, float power, float radius)
    {
        float distance = Vector3.Distance(position, magnet);
        if (distance <= 0f)
            return position;
        // The speed is inversely proportional to distance: with radius 10 and power 4, a pickup 10
        // away moves 2 units per second and one 5 away moves 4.
        return VectorMath.MoveTowards(position, magnet, dt * power * (radius / distance * 0.5f));
    }
}
