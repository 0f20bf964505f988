/*
 * Builds and runs the hangar's glider carousel: three copies of one trolley template, with a
 * cockpit model for each saved glider parented to a trolley pivot or kept hidden under this
 * object. EnsureBuilt does the building once, and everything else relies on the trolley array and
 * cockpit list it fills. A switch request moves the centre trolley and centre glider indices at
 * once, while clips and a coroutine catch up over the following frames; areTrolleysRolling refuses
 * further requests until that coroutine ends. Floor changes play the same clips forward or
 * backward, and a launch moves the centre model after the carrier before the hub is told to start
 * the level.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The carousel of three trolleys on the select floor, the cockpit models of every glider they
/// carry, the lift to the build floor and the launch carrier out through the gate. With more than
/// three gliders the trolley leaving at one side swings round behind and comes back at the other
/// carrying another glider.
/// </summary>
public sealed class MenuTrolleysController : Behaviour
{
    /// <summary>
    /// Paths are looked up from a trolley's own transform, so they must match the object names
    /// inside the trolley template. A mismatch gives a null pivot, and the models then stay hidden
    /// under the controller.
    /// </summary>
    public const string PlatformPath = "DummyPunktCentralny/wozekGlowny/DummyZebatkaGlowna";
    public const string PivotPath = PlatformPath + "/GliderPivot";
    public const string ClipLeft = "MechanizmGlownyLewo";
    public const string ClipRight = "MechanizmGlownyPrawo";
    public const string ClipDown = "MechanizmGlownyDol";
    public const string ClothTemplate = "GliderParts/EmptySlotCloth";
    public const string HubObjectName = "MainMenuController";

    /// <summary>The two cockpits that stay under a dust sheet until unlocked.</summary>
    public const string ShroudedCockpitA = "C.Falcon";
    public const string ShroudedCockpitB = "C.Skarvel";

    public GameObject? trolleyTemplate;
    public Animation? verticalTrolley;
    public Animation? backgroundGears1;
    public Animation? backgroundGears2;
    public Animation? gliderStarter;

    /// <summary>
    /// Indexed by trolley number, which is fixed at creation and says nothing about where the
    /// trolley stands now. The side positions follow from currentCenterTrolley: one less is on the
    /// left and one more on the right, modulo 3.
    /// </summary>
    [NonSerialized] public GameObject?[] trolleys = new GameObject?[3];
    [NonSerialized] public int currentCenterTrolley = 1;
    /// <summary>
    /// Indexed by glider number, with null kept for a glider whose cockpit has no template, so that
    /// later gliders do not shift.
    /// </summary>
    [NonSerialized] public List<GameObject?> gliderCockpits = new();
    /// <summary>
    /// Changes as soon as a roll begins, not when it ends. With fewer than three gliders it counts
    /// the three places on the carousel, so it can name a place that holds no glider.
    /// </summary>
    [NonSerialized] public int currentCenterGlider;
    [NonSerialized] public bool areTrolleysRolling;
    [NonSerialized] public MainMenuController? mainMenuController;
    [NonSerialized] public GameObject? whiteSheetFalcon;
    [NonSerialized] public GameObject? whiteSheetSkarvel;
    /// <summary>
    /// Where ExcludeRenderCockpit took the model from, for IncludeRenderCockpit to put it back.
    /// There is one such place, so only one model can be out at a time.
    /// </summary>
    [NonSerialized] public Transform? tempParent;
    [NonSerialized] public Quaternion tempRotation = Quaternion.Identity;

    /// <summary>Cloths put on pivots left empty when there are fewer than three gliders.</summary>
    [NonSerialized] public List<GameObject> emptyPivotCloths = new();

    /// <summary>Whether the launch carrier is still carrying the glider out.</summary>
    [NonSerialized] public bool isLaunching;

    [NonSerialized] private bool built;

    // Built when the scene has started (the scene sets the template after adding this component), or
    // earlier when the hub needs the gliders for its entry actions.
    protected override void Start() => EnsureBuilt();

    /// <summary>
    /// Start and other callers may both come here, in either order; the first one builds. The
    /// template must be assigned by then, since a later call does not try again.
    /// </summary>
    public void EnsureBuilt()
    {
        if (built)
            return;
        // Set before the work, so a call that comes back in while the building is under way
        // returns at once instead of creating a second set.
        built = true;
        mainMenuController = GameObject.Find(HubObjectName)?.GetComponent<MainMenuController>();
        for (int i = 0; i < 3; i++)
        {
            if (trolleyTemplate == null)
                break;
            var trolley = Instantiate(trolleyTemplate, transform);
            trolley.name = "Trolley" + i;
            trolley.transform.localPosition = trolleyTemplate.transform.localPosition;
            trolley.transform.localRotation = Quaternion.Identity;
            trolleys[i] = trolley;
        }
        // Trolley 1 stays in the middle as created. The side trolleys take the last pose of the
        // clip that would have carried them there from the middle, so a later roll can play that
        // clip backward to bring them in.
        PoseAtEnd(0, ClipLeft);
        PoseAtEnd(2, ClipRight);
        currentCenterTrolley = 1;
        areTrolleysRolling = false;
        CreateCockpitModels();
    }

    // Cockpit models ---------------------------------------------------------------------------

    private void CreateCockpitModels()
    {
        // Makes one model per saved glider and shares them out: left neighbour on trolley 0,
        // centre on 1, right neighbour on 2, the rest hidden. This mapping holds only while
        // trolley 1 is the centre, as EnsureBuilt has just set it.
        var store = SaveGameController.instance;
        var working = CurrentGliderBuild.instance;
        int n = store.GetGlidersCount();
        // The stored index is forced into the list. With no gliders the upper bound is kept at 0,
        // because Math.Clamp throws when the maximum is below the minimum.
        currentCenterGlider = Math.Clamp(store.GetLastActiveGliderIndex(), 0, Math.Max(0, n - 1));
        int left = LeftOf(currentCenterGlider, n);
        int right = RightOf(currentCenterGlider, n);
        gliderCockpits.Clear();
        for (int g = 0; g < n; g++)
        {
            string? cockpit = store.GetGliderCockpit(g);
            // The template is asked from the shared working build, which must hold this glider's
            // cockpit first. The loop therefore overwrites the working build's cockpit on each
            // pass.
            working.OnSetCurrentCockpit(cockpit);
            var template = working.OnGetGliderCockpitReference(true);
            if (template == null)
            {
                // A null entry keeps the list index equal to the glider number.
                gliderCockpits.Add(null);
                continue;
            }
            var model = Instantiate(template);
            model.name = model.name + " " + g;
            // With two gliders and glider 0 in the centre, the left index is -1 and matches
            // nothing, glider 0 goes on trolley 1 and glider 1 on trolley 2. Trolley 0 stays empty
            // and gets a cloth further down.
            int trolley = g == left ? 0 : g == currentCenterGlider ? 1 : g == right ? 2 : -1;
            var parent = trolley >= 0 ? Pivot(trolley) : null;
            model.transform.SetParent(parent ?? transform, false);
            model.transform.localPosition = Vector3.Zero;
            model.transform.localRotation = Quaternion.Identity;
            if (parent == null)
                model.SetActive(false);
            gliderCockpits.Add(model);

            if (IsShrouded(cockpit))
            {
                // The cloth hangs beside the model under the same parent, not under the model,
                // because the model is switched off while its cockpit is locked and would hide a
                // child with it.
                var cloth = CreateCloth(model.transform.parent);
                if (cloth != null)
                {
                    cloth.SetActive(parent != null);
                    if (cockpit == ShroudedCockpitA)
                        whiteSheetFalcon = cloth;
                    else
                        whiteSheetSkarvel = cloth;
                }
                model.SetActive(false);
            }
        }
        // Only with two gliders or fewer can a pivot be left over by design. A pivot that already
        // holds a model or a dust sheet has a child and is passed over.
        if (n <= 2)
        {
            for (int t = 0; t < 3; t++)
            {
                var pivot = Pivot(t);
                if (pivot != null && pivot.childCount == 0 && CreateCloth(pivot) is { } cloth)
                    emptyPivotCloths.Add(cloth);
            }
        }
        // Comes last, so the hub finds the cockpit list complete and the models on their pivots.
        mainMenuController?.RebuildMenuGliders();
    }

    /// <summary>The glider left of the centre: wraps round only when there are more than two.</summary>
    public static int LeftOf(int center, int count)
    {
        // With four gliders, the left of 0 is 3. With two it is -1, which no glider has, so one
        // glider is not put on two trolleys.
        int left = center - 1;
        return left < 0 && count > 2 ? count - 1 : left;
    }

    public static int RightOf(int center, int count)
    {
        // With three gliders, the right of 2 is 0. With two, the right of 1 is 2, which is past
        // the end and leaves the right trolley empty.
        int right = center + 1;
        return right >= count && count >= 3 ? 0 : right;
    }

    /// <summary>
    /// Asks the save on every call, so the answer changes as soon as the cockpit is unlocked,
    /// without the models being rebuilt.
    /// </summary>
    private static bool IsShrouded(string? cockpit)
        => (cockpit == ShroudedCockpitA || cockpit == ShroudedCockpitB) && !SaveGameController.instance.IsCockpitUnlocked(cockpit);

    private GameObject? CreateCloth(Transform? parent)
    {
        if (!Resources.Exists(ClothTemplate))
            return null;
        var cloth = Instantiate(Resources.Load<GameObject>(ClothTemplate)!, parent ?? transform);
        cloth.transform.localPosition = Vector3.Zero;
        cloth.transform.localRotation = Quaternion.Identity;
        return cloth;
    }

    /// <summary>
    /// Gives the sheet only while the glider's cockpit is locked; after the unlock it gives null
    /// and SwapOutsideGlider brings in the model itself.
    /// </summary>
    private GameObject? ClothFor(int glider)
    {
        string? cockpit = SaveGameController.instance.GetGliderCockpit(glider);
        if (!IsShrouded(cockpit))
            return null;
        return cockpit == ShroudedCockpitA ? whiteSheetFalcon : whiteSheetSkarvel;
    }

    // Accessors -------------------------------------------------------------------------------

    public Transform? GetPlatformGliderPivot(int platformNumber) => Pivot(platformNumber);

    public Transform? GetCurrentCenterPlatform() => Find(currentCenterTrolley, PlatformPath);

    public int GetCurrentCenterTrolleyNumber() => currentCenterTrolley;

    public int GetCurrentCenterGliderNumber() => currentCenterGlider;

    public GameObject? GetGliderCockpit(int gliderNumber)
        => (uint)gliderNumber < (uint)gliderCockpits.Count ? gliderCockpits[gliderNumber] : null;

    public int GetGliderCockpitCount() => gliderCockpits.Count;

    private Transform? Pivot(int trolley) => Find(trolley, PivotPath);

    /// <summary>
    /// The unsigned comparison turns a negative number into a very large one, so a single test
    /// refuses both -1 and 3.
    /// </summary>
    private Transform? Find(int trolley, string path)
        => (uint)trolley < 3u && trolleys[trolley] is { } t ? t.transform.Find(path) : null;

    private Animation? TrolleyAnimation(int trolley) => (uint)trolley < 3u ? trolleys[trolley]?.GetComponent<Animation>() : null;

    // Rolling ---------------------------------------------------------------------------------

    public void OnTopLevelGliderSwitched(bool toTheRight)
    {
        if (areTrolleysRolling)
            return;
        // Set before the routine runs, so a second request in the same frame is refused too.
        areTrolleysRolling = true;
        if (toTheRight)
            RollRight();
        else
            RollLeft();
        // The roll has already moved currentCenterGlider, so this stores the newcomer. An empty
        // place or a locked cockpit can stand in the centre but is not stored, and the last usable
        // glider remains the active one.
        var store = SaveGameController.instance;
        string? cockpit = store.GetGliderCockpit(currentCenterGlider);
        if (store.GetGliderBuild(currentCenterGlider) != null && cockpit != null && store.IsCockpitUnlocked(cockpit))
            store.OnSetLastActiveGliderIndex(currentCenterGlider);
        SoundManager.instance?.PlayGliderChange();
    }

    /// <summary>
    /// The old centre goes out to the left, the right trolley comes in, and the left one travels
    /// round behind. The coroutine receives the old centre values as arguments because both fields
    /// change right after it is started.
    /// </summary>
    private void RollLeft()
    {
        PlayClip(backgroundGears1, null, forward: true);
        PlayClip(backgroundGears2, null, forward: true);
        int oldCenter = currentCenterTrolley;
        int oldGlider = currentCenterGlider;
        PlayClip(TrolleyAnimation(oldCenter), ClipLeft, forward: true);
        PlayClip(TrolleyAnimation((oldCenter + 1) % 3), ClipRight, forward: false);
        StartCoroutine(OutsideTrolley(-1, oldCenter, oldGlider));
        currentCenterTrolley = (oldCenter + 1) % 3;
        int n = gliderCockpits.Count;
        // With fewer than three gliders the index goes round the three places, so it stays in step
        // with the trolleys: with two gliders, 1 is followed by the empty 2 and then by 0.
        // Otherwise it goes round the glider list.
        currentCenterGlider = n < 3 ? (oldGlider + 1) % 3 : (oldGlider + 1) % n;
    }

    /// <summary>
    /// The mirror of RollLeft: the left trolley comes in by its own clip played backward, and the
    /// old centre goes out by the right clip.
    /// </summary>
    private void RollRight()
    {
        PlayClip(backgroundGears1, null, forward: false);
        PlayClip(backgroundGears2, null, forward: false);
        int oldCenter = currentCenterTrolley;
        int oldGlider = currentCenterGlider;
        int left = oldCenter - 1 < 0 ? 2 : oldCenter - 1;
        PlayClip(TrolleyAnimation(left), ClipLeft, forward: false);
        PlayClip(TrolleyAnimation(oldCenter), ClipRight, forward: true);
        StartCoroutine(OutsideTrolley(1, oldCenter, oldGlider));
        currentCenterTrolley = left;
        int n = gliderCockpits.Count;
        int previous = oldGlider - 1;
        // Stepping back from 0 gives place 2 when there are fewer than three gliders, and the last
        // glider otherwise, for example 4 out of five.
        currentCenterGlider = previous >= 0 ? previous : n < 3 ? 2 : n - 1;
    }

    /// <summary>The trolley at the far side travels round behind the carousel to the other side.</summary>
    private IEnumerator OutsideTrolley(int direction, int oldCenterTrolley, int oldCenterGlider)
    {
        areTrolleysRolling = true;
        // The added 3 keeps the result in range, since the remainder of a negative number is
        // negative in C#. Direction -1 with centre 0 gives -1, then 2; direction 1 with centre 2
        // gives 0.
        int o = ((direction < 0 ? oldCenterTrolley - 1 : oldCenterTrolley + 1) % 3 + 3) % 3;
        var outside = trolleys[o];
        var animation = TrolleyAnimation(o);
        var state = animation?[ClipLeft];
        float length = state?.length ?? 1f;
        // The clip goes back to its first pose, so the yaw set below is the only thing that turns
        // the trolley during the swing. The left clip's length sets the time for both directions,
        // or one second if it is missing.
        PoseAt(o, ClipLeft, 0f);
        bool swapped = false;
        for (float t = 0f; t < length; t += Time.deltaTime)
        {
            float angle;
            if (t < length * 0.5f)
            {
                // For direction -1 the yaw runs from -60 to -90 in the first half, then jumps to
                // 90 and runs down to 60. The glider is exchanged at that jump.
                angle = direction * (60f + 60f * t / length);
            }
            else
            {
                if (!swapped)
                {
                    swapped = true;
                    SwapOutsideGlider(o, direction, oldCenterGlider);
                }
                angle = direction * (-60f - 60f * (1f - t / length));
            }
            if (outside != null)
                outside.transform.eulerAngles = new Vector3(0f, angle, 0f);
            yield return null;
        }
        // If a long frame skips the second half, or the clip has no length, the loop ends without
        // an exchange. It must still be made, or the models would no longer agree with
        // currentCenterGlider.
        if (!swapped)
            SwapOutsideGlider(o, direction, oldCenterGlider);
        // The yaw is cleared before the side pose is applied, because that pose already places the
        // trolley and the two turns would add up.
        if (outside != null)
            outside.transform.eulerAngles = Vector3.Zero;
        PoseAtEnd(o, direction < 0 ? ClipRight : ClipLeft);
        areTrolleysRolling = false;
    }

    /// <summary>With more than three gliders the swinging trolley hands one glider back and takes another.</summary>
    public void SwapOutsideGlider(int trolley, int direction, int oldCenterGlider)
    {
        int n = gliderCockpits.Count;
        // Up to three gliders each keep their own trolley, so there is nothing to exchange.
        if (n <= 3)
            return;
        var (leaving, arriving) = SwapPair(direction, oldCenterGlider, n);
        var leavingModel = GetGliderCockpit(leaving);
        if (leavingModel != null)
        {
            leavingModel.transform.SetParent(transform, false);
            leavingModel.SetActive(false);
        }
        if (ClothFor(leaving) is { } leavingCloth)
        {
            leavingCloth.transform.SetParent(transform, false);
            leavingCloth.SetActive(false);
        }
        // While the cockpit is locked its dust sheet takes the model's place on the pivot.
        var arrivingObject = ClothFor(arriving) ?? GetGliderCockpit(arriving);
        var pivot = Pivot(trolley);
        if (arrivingObject == null || pivot == null)
            return;
        arrivingObject.transform.SetParent(pivot, false);
        arrivingObject.SetActive(true);
        arrivingObject.transform.localPosition = Vector3.Zero;
        arrivingObject.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Which glider leaves the swinging trolley and which arrives on it.</summary>
    public static (int leaving, int arriving) SwapPair(int direction, int oldCenterGlider, int count)
    {
        int g = oldCenterGlider;
        // With five gliders, direction -1 and old centre 0, glider 4 leaves and 2 arrives, next to
        // the new centre 1. With direction 1 and old centre 1, glider 2 leaves and -1 becomes 4,
        // next to the new centre 0.
        int leaving = direction < 0 ? g - 1 : (g + 1) % count;
        if (leaving < 0)
            leaving = count - 1;
        int arriving = direction < 0 ? (g + 2) % count : g - 2;
        if (arriving < 0)
            arriving = count - Math.Abs(arriving);
        return (leaving, arriving);
    }

    // Floors and launch ------------------------------------------------------------------------

    public void OnSwitchedToBottomLevel()
    {
        // The trolley and the lift play clips of the same name, started together so the platform
        // and its glider go down as one. OnSwitchedToTopLevel plays both backward.
        PlayClip(TrolleyAnimation(currentCenterTrolley), ClipDown, forward: true);
        PlayClip(verticalTrolley, ClipDown, forward: true);
        SoundManager.instance?.PlayGliderPlatformElevate(true);
    }

    public void OnSwitchedToTopLevel()
    {
        PlayClip(TrolleyAnimation(currentCenterTrolley), ClipDown, forward: false);
        PlayClip(verticalTrolley, ClipDown, forward: false);
        SoundManager.instance?.PlayGliderPlatformElevate(false);
    }

    public void OnStartGlider()
    {
        SoundManager.instance?.PlayGliderLaunching();
        // Without a carrier there is no ride to wait for, so the level starts at once. Otherwise
        // FollowCarrier starts it when the clip ends.
        if (gliderStarter == null)
        {
            mainMenuController?.OnActivateGameLevel();
            return;
        }
        PlayClip(gliderStarter, null, forward: true);
        StartCoroutine(FollowCarrier());
    }

    private IEnumerator FollowCarrier()
    {
        isLaunching = true;
        var carrier = gliderStarter!.transform;
        var model = GetGliderCockpit(currentCenterGlider)?.transform;
        Vector3 offset = Vector3.Zero;
        Quaternion rotationOffset = Quaternion.Identity;
        if (model != null)
        {
            // The model keeps its parent and is moved in world space, so its distance from the
            // carrier is taken once, before the ride.
            offset = model.position - carrier.position;
            rotationOffset = model.rotation * Quaternion.Inverse(carrier.rotation);
        }
        var followed = carrier.position;
        while (gliderStarter != null && gliderStarter.isPlaying)
        {
            // Each frame closes a share of the remaining gap, about 0.18 at 60 frames a second, so
            // the glider trails a little behind the carrier.
            followed = VectorMath.Lerp(followed, carrier.position, 11f * Time.deltaTime);
            if (model != null)
            {
                model.position = followed + offset;
                model.rotation = carrier.rotation * rotationOffset;
            }
            yield return null;
        }
        // Removes the lag that is left when the clip stops.
        if (model != null)
            model.position = carrier.position + offset;
        isLaunching = false;
        mainMenuController?.OnActivateGameLevel();
    }

    // Taking a model out for a picture ---------------------------------------------------------

    public GameObject? ExcludeRenderCockpit(bool dontDestroyOnLoad)
    {
        // Takes the stored active glider, which differs from the one in the centre when that one
        // is locked or its place is empty.
        var model = GetGliderCockpit(SaveGameController.instance.GetLastActiveGliderIndex());
        if (model == null)
            return null;
        tempParent = model.transform.parent;
        tempRotation = model.transform.rotation;
        model.transform.SetParent(null, true);
        model.tag = "Glider";
        if (dontDestroyOnLoad)
            DontDestroyOnLoad(model);
        return model;
    }

    public void IncludeRenderCockpit()
    {
        // Looks the model up again by the stored index, so that index must not change between
        // taking the model out and putting it back.
        var model = GetGliderCockpit(SaveGameController.instance.GetLastActiveGliderIndex());
        if (model == null)
            return;
        model.transform.SetParent(tempParent, false);
        // The saved rotation is in world space and must be set after the parent, whose own
        // rotation would otherwise be added to it.
        model.transform.rotation = tempRotation;
        model.transform.localPosition = Vector3.Zero;
    }

    /// <summary>A glider was unlocked: the centre platform gives a turn to show it off.</summary>
    public void ShowAnimationUnlock()
    {
        // Does nothing when the centre trolley has no platform or the platform has no rotation
        // animator.
        var platform = GetCurrentCenterPlatform();
        var rotator = platform?.GetComponent<TransformRotationAnimator>();
        rotator?.StartAnimation();
    }

    // Clip helpers -------------------------------------------------------------------------------

    /// <summary>Plays a clip (the default one for null) from its start, or backward from its end.</summary>
    public static void PlayClip(Animation? animation, string? clip, bool forward)
    {
        if (animation == null)
            return;
        string? name = clip ?? animation.clip?.name;
        if (name == null || animation[name] is not { } state)
            return;
        animation.Play(name);
        // Speed is set for both directions, since the state would otherwise keep -1 from an
        // earlier backward play. A two-second clip played backward starts at time 2 and runs to 0.
        state.speed = forward ? 1f : -1f;
        state.time = forward ? 0f : state.length;
        // Applies the first pose now, so the object is not drawn for a frame in its old one.
        animation.Sample();
    }

    private void PoseAtEnd(int trolley, string clip) => PoseAt(trolley, clip, 1f);

    private void PoseAt(int trolley, string clip, float normalizedTime)
    {
        var animation = TrolleyAnimation(trolley);
        if (animation == null || animation[clip] is not { } state)
            return;
        // The clip is played only so that it can be sampled at the chosen time, then stopped. The
        // trolley keeps the pose and nothing goes on moving it.
        animation.Play(clip);
        state.normalizedTime = normalizedTime;
        animation.Sample();
        animation.Stop(clip);
    }
}
