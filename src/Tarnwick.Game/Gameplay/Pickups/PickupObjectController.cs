using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>
/// A collectable on the course. A glider flying into its trigger gets the effect; the visible part
/// spins away and shrinks. Coins and scrap are remembered in the save so a collected one stays gone.
/// </summary>
public class PickupObjectController : Behaviour
{
    /// <summary>Physics layer of pickup volumes; thrown props are kept off it.</summary>
    public const int PickupLayer = 11;

    public EPickupType pickupType = EPickupType.Coin;
    /// <summary>Health points, coins, fuel units or scrap.</summary>
    public float value = 1f;
    /// <summary>The visible part that the hide animation spins and shrinks; may be absent.</summary>
    public GameObject? containerToHide;
    /// <summary>Stable number of the object within its level, set when the level is built.</summary>
    public int objectIdentifier = -1;
    /// <summary>Seconds to ease back to the rest rotation after a magnet let go.</summary>
    public float animTime = 10f;
    /// <summary>Seconds of the hide animation.</summary>
    public float rotationTime = 1f;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public AnimationDriver? animationDriver;
    [NonSerialized] public bool isInMagnetField;
    [NonSerialized] public Quaternion initRotation = Quaternion.Identity;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float currentAnimationHidePickupTime;
    [NonSerialized] public float tempRotation;
    [NonSerialized] public Vector3 tempScale = Vector3.One;
    /// <summary>Persistence key; empty for kinds that are not remembered.</summary>
    [NonSerialized] public string id = "";
    [NonSerialized] public bool isPickedUp;

    [NonSerialized] private ParticleSystem? pickupEffect;
    [NonSerialized] private ParticleSystem[] containerEffects = Array.Empty<ParticleSystem>();
    [NonSerialized] private Vector3 initPosition;
    [NonSerialized] private Quaternion containerRotation = Quaternion.Identity;
    [NonSerialized] private Coroutine? hideRoutine;
    [NonSerialized] private Action? restartHandler;

    protected override void Start() => CreatePickup();

    /// <summary>The creation shared by every kind: configuration is read here, after the level set it.</summary>
    protected void CreatePickup()
    {
        animationDriver = GetComponentInChildren<AnimationDriver>(includeInactive: true);
        pickupEffect = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        gameplayController = GameplayController.Find();
        if (gameplayController != null)
        {
            restartHandler = OnRestart;
            gameplayController.OnLevelRestarted += restartHandler;
        }
        var t = transform;
        initRotation = t.localRotation;
        initPosition = t.localPosition;
        if (containerToHide != null)
        {
            tempScale = containerToHide.transform.localScale;
            containerRotation = containerToHide.transform.localRotation;
            containerEffects = containerToHide.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }

        switch (pickupType)
        {
            case EPickupType.Scrap:
                id = ScrapKey();
                if (Store.IsScrapPickupCollected(id))
                    gameObject.SetActive(false);
                break;
            case EPickupType.Coin:
                // The level's first restart hides it too, but that may have fired before this Start.
                if (Store.IsCoinPickupCollected(gameObject.name))
                    gameObject.SetActive(false);
                break;
        }
    }

    protected static SaveGameController Store => SaveGameController.instance;

    protected static string SceneName => SceneManager.GetActiveScene().name ?? "";

    /// <summary>Scene name followed by the level's number for this object.</summary>
    public string ScrapKey() => SceneName + objectIdentifier.ToString(CultureInfo.InvariantCulture);

    public bool IsPickedUp() => isPickedUp;

    /// <summary>Set by the magnet boost; when it lets go the pickup eases back to its rest rotation.</summary>
    public void SetIsInMagnetField(bool inField)
    {
        isInMagnetField = inField;
        if (!inField)
            currentTime = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Boost fields are triggers that travel with the glider; only its solid body collects.
        if (isPickedUp || other.isTrigger)
            return;
        var glider = other.GetComponentInParent<GliderBaseController>();
        if (glider != null)
            OnPickup(glider);
    }

    public virtual void OnPickup(GliderBaseController glider)
    {
        isPickedUp = true;
        pickupEffect?.Play();
        if (containerToHide != null)
        {
            var c = containerToHide.transform;
            tempScale = c.localScale;
            tempRotation = c.eulerAngles.Z;
            animationDriver?.OnStopAnimator();
            // Glows round the model fade out with it instead of hanging on at full size.
            foreach (var effect in containerEffects)
                effect.Stop();
            if (hideRoutine != null)
                StopCoroutine(hideRoutine);
            hideRoutine = StartCoroutine(HidePickup());
        }
        switch (pickupType)
        {
            case EPickupType.Scrap:
                Store.SetScrapPickupCollected(id);
                break;
            case EPickupType.Coin:
                Store.SetCoinPickupCollected(gameObject.name);
                break;
        }
        glider.OnPickupPicked(pickupType, value, transform.position);
    }

    // Two full turns about Z while shrinking to nothing, fast first and slowing down.
    private IEnumerator HidePickup()
    {
        var container = containerToHide!;
        var c = container.transform;
        currentAnimationHidePickupTime = 0f;
        while (currentAnimationHidePickupTime < rotationTime)
        {
            currentAnimationHidePickupTime += Time.deltaTime;
            float t = Mathf.Clamp01(currentAnimationHidePickupTime / rotationTime);
            float s = MathF.Sin(t * MathF.PI * 0.5f);
            var own = transform.eulerAngles;
            c.eulerAngles = new Vector3(own.X, own.Y, Mathf.Lerp(tempRotation, tempRotation - 720f, s));
            c.localScale = Vector3.Lerp(tempScale, Vector3.Zero, s);
            yield return null;
        }
        container.SetActive(false);
        hideRoutine = null;
    }

    protected override void Update()
    {
        if (isInMagnetField || currentTime >= animTime)
            return;
        var t = transform;
        var rotation = t.localRotation;
        if (rotation == initRotation)
        {
            // Already at rest: nothing to ease until a magnet pulls it again.
            currentTime = animTime;
            return;
        }
        t.localRotation = QuaternionMath.Slerp(rotation, initRotation, currentTime / animTime);
        currentTime += Time.deltaTime;
    }

    /// <summary>The level (re)started: a taken pickup comes back unless the save remembers it.</summary>
    public virtual void OnRestart()
    {
        if (isPickedUp)
        {
            if (hideRoutine != null)
                StopCoroutine(hideRoutine);
            hideRoutine = null;
            if (containerToHide != null)
            {
                containerToHide.SetActive(true);
                var c = containerToHide.transform;
                c.localRotation = containerRotation;
                c.localScale = tempScale;
                foreach (var effect in containerEffects)
                    effect.Play();
            }
            animationDriver?.Reset();
        }
        isPickedUp = false;
        // A magnet may have dragged it off its spot during the last flight.
        transform.localPosition = initPosition;

        switch (pickupType)
        {
            case EPickupType.Scrap:
                if (Store.IsScrapPickupCollected(id))
                    gameObject.SetActive(false);
                break;
            case EPickupType.Coin:
                gameObject.SetActive(!Store.IsCoinPickupCollected(gameObject.name));
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (gameplayController != null && restartHandler != null)
            gameplayController.OnLevelRestarted -= restartHandler;
        restartHandler = null;
    }
}
