using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>The sphere of an area boost: follows its booster and hands what it meets to it.</summary>
public sealed class BoostImpulseField : Behaviour
{
    [NonSerialized] public SphereCollider? sphereColliderField;
    [NonSerialized] public BoostImpulsableController? boost;

    protected override void Update()
    {
        if (boost)
            transform.position = boost!.transform.position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (boost)
            boost!.OnTriggerObjectInFieldEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (boost)
            boost!.OnTriggerObjectInFieldExit(other);
    }
}
