/*
 * Applies the boost's power to fire volumes entering the field and withdraws it when they leave or
 * the boost stops. The fires list holds the volumes now affected: entering adds, leaving removes,
 * and OnStopBoost releases the rest.
 */
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Calms the fire volumes inside its field while it burns.</summary>
public sealed class FireBoost : BoostImpulsableController
{
    [NonSerialized] public readonly List<EnvironmentDamageble> fires = new();

    private static EnvironmentDamageble? Matching(Collider other)
    {
        var volume = other.GetComponent<EnvironmentDamageble>();
        return volume != null && volume.type == EnvironmentDamagebleType.Fire ? volume : null;
    }

    public override void OnTriggerObjectInFieldEnter(Collider other)
    {
        var volume = Matching(other);
        if (volume == null)
            return;
        volume.OnChangeState(true, boostPower);
        fires.Add(volume);
    }

    public override void OnTriggerObjectInFieldExit(Collider other)
    {
        var volume = Matching(other);
        // A volume already released by OnStopBoost is no longer listed, so a later exit does not
        // change its state again.
        if (volume == null || !fires.Remove(volume))
            return;
        volume.OnChangeState(false, 0f);
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        for (int i = 0; i < fires.Count; i++)
        {
            if (fires[i])
                fires[i].OnChangeState(false, 0f);
        }
        fires.Clear();
    }
}
