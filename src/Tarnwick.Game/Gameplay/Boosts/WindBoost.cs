/*
 * Starts calming each wind zone that enters the boost's field and starts its recovery when it
 * leaves or the boost stops, with the winds list recording which zones are still to be released.
 */
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Calms the wind zones inside its field while it burns.</summary>
public sealed class WindBoost : BoostImpulsableController
{
    [NonSerialized] public readonly List<EnvironmentBoost> winds = new();

    public override void OnTriggerObjectInFieldEnter(Collider other)
    {
        var zone = other.GetComponent<EnvironmentBoost>();
        if (zone == null)
            return;
        // The power joins the zone's running total, and calming lasts 30 s divided by that total:
        // a total of 3 gives 10 s.
        zone.OnChangeState(true, boostPower);
        winds.Add(zone);
    }

    public override void OnTriggerObjectInFieldExit(Collider other)
    {
        var zone = other.GetComponent<EnvironmentBoost>();
        if (zone == null || !winds.Remove(zone))
            return;
        zone.OnChangeState(false, 0f);
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        for (int i = 0; i < winds.Count; i++)
        {
            if (winds[i])
                winds[i].OnChangeState(false, 0f);
        }
        winds.Clear();
    }
}
