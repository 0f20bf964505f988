using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>
/// An area booster: besides the tank it owns an invisible sphere ("ImpulseField") that follows the
/// part and, while the boost burns, reports the level objects it sweeps over.
/// </summary>
public class BoostImpulsableController : BoostBaseController
{
    public const string FieldName = "ImpulseField";

    public float boostRadius = 20f;

    [NonSerialized] public BoostImpulseField? impulseField;

    public override bool HasField => true;

    public override float GetFieldRadius() => boostRadius;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CreateImpulseField();
    }

    private void CreateImpulseField()
    {
        // A root object of its own: inside the glider it would join the glider's compound body.
        var go = new GameObject(FieldName);
        go.SetActive(false);
        go.transform.position = transform.position;
        // A body that nothing moves but its transform. Not a kinematic one: the physics never pairs
        // kinematic bodies with static level volumes, so it would not notice them. A trigger has no
        // contacts, so a frozen, weightless dynamic body stays where it is put.
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        // Kept awake, or it would stop noticing level objects that do not move either.
        body.sleepThreshold = 0f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = boostRadius;
        var field = go.AddComponent<BoostImpulseField>();
        field.sphereColliderField = sphere;
        field.boost = this;
        impulseField = field;
    }

    public override void OnStartBoost()
    {
        base.OnStartBoost();
        // An empty tank only reports itself; the field stays closed.
        if (isBoostWorking)
            SetFieldVisible(true);
    }

    public override void OnStopBoost()
    {
        base.OnStopBoost();
        SetFieldVisible(false);
    }

    private void SetFieldVisible(bool visible)
    {
        if (!impulseField)
            return;
        var go = impulseField!.gameObject;
        if (visible)
            go.transform.position = transform.position;
        go.SetActive(visible);
    }

    public override void RemoveImpulseField()
    {
        if (impulseField)
            Destroy(impulseField!.gameObject);
        impulseField = null;
    }

    /// <summary>A collider came into the field.</summary>
    public virtual void OnTriggerObjectInFieldEnter(Collider other) { }

    /// <summary>A collider left the field.</summary>
    public virtual void OnTriggerObjectInFieldExit(Collider other) { }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveImpulseField();
    }
}
