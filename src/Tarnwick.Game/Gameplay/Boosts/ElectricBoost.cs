using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Stops or resets the electric machinery inside its field while it burns.</summary>
public sealed class ElectricBoost : BoostImpulsableController
{
    [NonSerialized] public readonly List<EnvironmentElectricTrigger> electricTriggers = new();

    public override void OnTriggerObjectInFieldEnter(Collider other)
    {
        var machine = other.GetComponent<EnvironmentElectricTrigger>();
        if (machine == null)
            return;
        machine.ElectricInBoost(boostPower);
        electricTriggers.Add(machine);
    }

    public override void OnTriggerObjectInFieldExit(Collider other)
    {
        var machine = other.GetComponent<EnvironmentElectricTrigger>();
        if (machine == null || !electricTriggers.Remove(machine))
            return;
        machine.ElectricOutOfBoost();
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        for (int i = 0; i < electricTriggers.Count; i++)
        {
            // Machinery of a level being torn down may already be gone.
            if (electricTriggers[i])
                electricTriggers[i].ElectricOutOfBoost();
        }
        electricTriggers.Clear();
    }
}
