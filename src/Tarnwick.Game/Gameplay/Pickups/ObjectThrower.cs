using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Gameplay;

/// <summary>
/// A level prop that keeps throwing physics objects from a fixed pool: the oldest thrown one is
/// taken back and thrown again, so at most one less than the pool is ever in the air.
/// </summary>
public sealed class ObjectThrower : Behaviour
{
    /// <summary>Physics layer of thrown objects; it never meets pickup volumes.</summary>
    public const int ThrownObjectLayer = 12;

    /// <summary>Template of the thrown object (with its rigid body).</summary>
    public GameObject? ammoObject;
    public float scaleFactor = 1f;
    /// <summary>Seconds between throws.</summary>
    public float throwFrequency = 1f;
    public float throwStrength = 100f;
    public float throwAngularSpeed = 20f;
    public float gravityFactor = 1f;
    public float randomDirectionFactor;
    /// <summary>Share of an interval added to the clock after each throw: a positive value shortens the next one.</summary>
    public float randomFrequencyFactor;
    public float randomScaleFactor;
    public int poolSize = 6;
    public bool isActive = true;
    /// <summary>Where throws leave and which way they go; the thrower itself when absent.</summary>
    public Transform? muzzle;
    /// <summary>Played at every throw (a puff at the muzzle); optional.</summary>
    public ParticleSystem? throwEffect;

    [NonSerialized] public GameObject[] ammoPool = Array.Empty<GameObject>();
    [NonSerialized] public float lastThrowTime;
    [NonSerialized] public int lastThrowIndex;
    [NonSerialized] private Rigidbody?[] bodies = Array.Empty<Rigidbody?>();

    protected override void Start()
    {
        Physics.IgnoreLayerCollision(ThrownObjectLayer, PickupObjectController.PickupLayer);
        int count = ammoObject != null ? Math.Max(0, poolSize) : 0;
        ammoPool = new GameObject[count];
        bodies = new Rigidbody?[count];
        var origin = Origin;
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(ammoObject!, origin.position, origin.rotation, transform);
            copy.transform.localScale = ammoObject!.transform.localScale * (scaleFactor + Random.value * randomScaleFactor);
            copy.SetActive(false);
            ammoPool[i] = copy;
            bodies[i] = copy.GetComponent<Rigidbody>();
        }
        // The first throw happens on the first frame.
        lastThrowTime = throwFrequency;
    }

    private Transform Origin => muzzle != null ? muzzle : transform;

    /// <summary>Switches throwing on or off (scene events).</summary>
    public void OnSetActive(bool active) => isActive = active;

    protected override void Update()
    {
        if (!isActive || ammoPool.Length == 0)
            return;
        lastThrowTime += Time.deltaTime;
        if (lastThrowTime < throwFrequency)
            return;
        lastThrowTime -= throwFrequency;
        Throw(lastThrowIndex);
        lastThrowTime += throwFrequency * randomFrequencyFactor;
        lastThrowIndex = (lastThrowIndex + 1) % ammoPool.Length;
        // The next to be reused leaves the air now.
        ammoPool[lastThrowIndex].SetActive(false);
    }

    private void Throw(int index)
    {
        var go = ammoPool[index];
        var origin = Origin;
        // Placed while hidden, so its body starts here when it is shown.
        go.SetActive(false);
        go.transform.SetPositionAndRotation(origin.position, origin.rotation);
        go.SetActive(true);
        var body = bodies[index];
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.AddForce(origin.forward * throwStrength + Random.insideUnitSphere * randomDirectionFactor, ForceMode.Impulse);
            body.AddTorque(Vector3.One * throwAngularSpeed, ForceMode.Impulse);
        }
        if (throwEffect != null)
        {
            throwEffect.Stop();
            throwEffect.Play();
        }
    }

    protected override void FixedUpdate()
    {
        var pull = new Vector3(0f, -1f, 0f) * gravityFactor;
        for (int i = 0; i < ammoPool.Length; i++)
        {
            if (ammoPool[i].activeSelf)
                bodies[i]?.AddForce(pull);
        }
    }
}
