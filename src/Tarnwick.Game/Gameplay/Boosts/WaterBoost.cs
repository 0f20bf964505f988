/*
 * Starts calming each water volume that enters the boost's field and starts its recovery when it
 * leaves or the boost stops, with the waters list holding those still owed a recovery.
 */
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Calms the water volumes inside its field while it burns.</summary>
public sealed class WaterBoost : BoostImpulsableController
{
    [NonSerialized] public readonly List<EnvironmentDamageble> waters = new();

    private static EnvironmentDamageble? Matching(Collider other)
    {
        var volume = other.GetComponent<EnvironmentDamageble>();
        // Fire volumes share this component, so the type test keeps them out.
        return volume != null && volume.type == EnvironmentDamagebleType.Water ? volume : null;
    }

    public override void OnTriggerObjectInFieldEnter(Collider other)
    {
        var volume = Matching(other);
        if (volume == null)
            return;
        volume.OnChangeState(true, boostPower);
        waters.Add(volume);
    }

    public override void OnTriggerObjectInFieldExit(Collider other)
    {
        var volume = Matching(other);
        // A volume already released by OnStopBoost is no longer listed; returning here keeps its
        // recovery blend and hold from starting over.
        if (volume == null || !waters.Remove(volume))
            return;
        volume.OnChangeState(false, 0f);
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        for (int i = 0; i < waters.Count; i++)
        {
            if (waters[i])
                waters[i].OnChangeState(false, 0f);
        }
        waters.Clear();
    }
}
