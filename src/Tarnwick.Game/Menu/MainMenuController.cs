/*
 * Runs the hangar scene: it ties the camera, the trolleys with their glider models, the canvas and
 * the panels to the save store. Start collects these objects and wires them up, and from then on
 * button and tap handlers do the work, acting or staying silent according to the camera's state.
 * The build floor edits CurrentGliderBuild.instance, a working build shared with the level, and
 * writes it back to the store after each change. A launch goes from the play button through
 * OnLoadGameLevelAsync and GateRoutine to OnGameLevelLoaded, and OnActivateGameLevel finally lets
 * the loaded level in. Fog shifts, the slot glow and the avatar picture run as coroutines beside
 * this.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The hangar's scene side: the camera and trolleys, the glider models and the pilot, the moves
/// between the floors with their fog, the level start through the gate and the avatar picture.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string GateIdleClip = "BramaLoopAnim";
    public const string GateOpenClip = "BramaOtwieraAnim";
    public const string ScreenName = "MainMenu";
    public const float BuildFogStart = 5f;
    public const float BuildFogEnd = 14f;
    /// <summary>
    /// Time in seconds for a floor change's fog. With the delay below, the fog stands still for 0.6
    /// s and has settled about 1.8 s after the click.
    /// </summary>
    public const float FloorFogShiftTime = 1.2f;
    public const float FloorFogShiftDelay = 0.6f;
    /// <summary>The background load counts as ready here (it stops at 0.9 while activation is held).</summary>
    public const float LevelReadyProgress = 0.899f;
    public const int AvatarSize = 128;
    /// <summary>The layer the photo studio's camera sees; the glider is moved onto it for the picture.</summary>
    public const int StudioLayer = 10;

    public MenuTrolleysController? trolleysController;
    /// <summary>
    /// Entries may be null; GateRoutine skips them. The open clip's length is taken from the first
    /// gate that has one.
    /// </summary>
    public List<Animation> gateObjects = new();
    public Color finishFogColor = new(0.85f, 0.9f, 0.95f);
    public float finishFogStartDistance = 2f;
    public float finishFogEndDistance = 12f;
    /// <summary>
    /// Without a template no studio camera is found, and SaveAvatar leaves the profile's picture as
    /// it is.
    /// </summary>
    public GameObject? photoStudioTemplate;

    [NonSerialized] public MainMenuCamera? menuCamera;
    [NonSerialized] public MainMenuCanvas? mainMenuCanvas;
    [NonSerialized] public GameObject? photoStudio;
    /// <summary>
    /// Non-null from the moment a level load begins. OnLoadGameLevelAsync uses that to refuse a
    /// second load.
    /// </summary>
    [NonSerialized] public AsyncOperation? gameLevelLoader;
    [NonSerialized] public GameObject? currentPilot;
    [NonSerialized] public ScreenshotService? screenshotService;
    [NonSerialized] public IGliderSelectPanel? gliderSelectPanelController;
    [NonSerialized] public IGliderStatsPanel? gliderStatsPanelController;

    /// <summary>
    /// Set once a launch is under way. It blocks further play clicks and glider switching, so the
    /// centre glider stays the one that was remembered as flown.
    /// </summary>
    [NonSerialized] public bool wasPlayButtonClicked;
    [NonSerialized] public float initFogStartDistance;
    [NonSerialized] public float initFogEndDistance;

    /// <summary>
    /// The next three fields describe one selection and change together: SelectSlot fills them,
    /// OnStopEditingCurrentGlider clears them. None, -1 and null mean that nothing is selected.
    /// </summary>
    [NonSerialized] public GliderSlotGroup currentSelectedSlotGroup = GliderSlotGroup.None;
    [NonSerialized] public int currentSelectedSlotNumber = -1;
    [NonSerialized] public Transform? currentSelectedSlotTransform;
    /// <summary>
    /// The glow's own material, not the part's paint. It is created on the first pulse, reused
    /// while slots are edited and dropped when editing ends.
    /// </summary>
    [NonSerialized] public Material? currentSelectedMaterial;

    /// <summary>The avatar picture of this visit has been stored in the profile.</summary>
    [NonSerialized] public bool avatarTaken;

    /// <summary>
    /// Raised by SelectSlot with the slot's code name, also when the same slot is picked again.
    /// </summary>
    public event Action<string>? OnSlotSelected;

    /// <summary>
    /// The handler given to the camera, kept so OnDestroy can take the same one off again. Null
    /// means that no camera was ever set.
    /// </summary>
    private Action<Collider>? raycastHit;

    // Scenes are built in code, fields after components: everything that needs other objects or the
    // authored values waits for Start, when the whole scene exists.
    private void Initialise()
    {
        AnalyticsController.LogScreen(ScreenName);
        // The scene's own fog distances have to be read before any shift runs, because the way
        // back from the build floor returns to these values.
        initFogStartDistance = RenderSettings.fogStartDistance;
        initFogEndDistance = RenderSettings.fogEndDistance;
        var cam = Camera.main?.GetComponent<MainMenuCamera>();
        if (cam != null)
            OnSetCamera(cam);
        mainMenuCanvas = FindObjectOfType<MainMenuCanvas>();
        currentSelectedSlotGroup = GliderSlotGroup.None;
        wasPlayButtonClicked = false;
        // Reuses a screenshot service already on this object and adds one only when there is none,
        // so SaveAvatar has a service to call.
        screenshotService = GetComponent<ScreenshotService>() ?? gameObject.AddComponent<ScreenshotService>();
        CurrentGliderBuild.instance.wasMenuLevelActive = true;
    }

    protected override void Start()
    {
        // The order matters: Initialise finds the canvas used two lines below, and the trolleys
        // are built before RefreshStats asks which glider stands in the centre.
        Initialise();
        trolleysController?.EnsureBuilt();
        mainMenuCanvas?.OnSetMainMenuController(this);
        SoundManager.instance?.PlayMenuMusic();
        RefreshStats();
        StartCoroutine(SaveAvatar());
        SwapFonts.SwapFontsOnAllTextComponents("");
    }

    /// <summary>
    /// Takes the tap handler off the camera, so a camera that outlives this object does not call
    /// into it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (menuCamera != null && raycastHit != null)
            menuCamera.OnRaycastHit -= raycastHit;
    }

    // Accessors ---------------------------------------------------------------------------------

    public MainMenuCamera? GetMenuCamera() => menuCamera;
    public MenuTrolleysController? GetTrolleysController() => trolleysController;
    public MainMenuCanvas? GetMainMenuCanvas() => mainMenuCanvas;

    public void OnSetCamera(MainMenuCamera camera)
    {
        menuCamera = camera;
        // The camera reports taps through its event, and it is handed this controller in return,
        // so each side can call the other.
        raycastHit ??= OnRaycastHit;
        camera.OnRaycastHit += raycastHit;
        camera.OnSetMainMenuController(this);
    }

    public void OnSetGliderSelectPanelController(IGliderSelectPanel panel) => gliderSelectPanelController = panel;
    public void OnSetGliderStatsPanelController(IGliderStatsPanel panel) => gliderStatsPanelController = panel;

    /// <summary>
    /// Without a camera the hangar counts as standing on the select floor. The select floor's
    /// buttons then still work, while everything that demands BuildFloorIdle stays shut.
    /// </summary>
    public CameraMenuStates CameraState => menuCamera?.GetCurrentState() ?? CameraMenuStates.SelectFloorIdle;

    /// <summary>
    /// Falls back to glider 0 when there are no trolleys, so callers always get an index to pass to
    /// the store.
    /// </summary>
    public int CenterGlider => trolleysController?.GetCurrentCenterGliderNumber() ?? 0;

    /// <summary>Whether the glider on the centre trolley has a cockpit the player owns.</summary>
    public bool IsCenterGliderUnlocked()
    {
        var store = SaveGameController.instance;
        string? cockpit = store.GetGliderCockpit(CenterGlider);
        return cockpit != null && store.IsCockpitUnlocked(cockpit);
    }

    /// <summary>True when the save store holds a build for the centre glider.</summary>
    public bool IsGliderOnCenterTrolley() => SaveGameController.instance.GetGliderBuild(CenterGlider) != null;

    /// <summary>
    /// The centre glider may take off: unlocked, and (being built on the build floor or saved) with a big
    /// wing on the front, without which it would drop out of the sky.
    /// </summary>
    public bool CanCenterGliderFly()
    {
        if (!IsCenterGliderUnlocked())
            return false;
        // On the build floor the answer comes from the working build being edited. On the other
        // floors the working build may belong to another glider, so the saved one is asked.
        if (CameraState == CameraMenuStates.BuildFloorIdle)
            return CurrentGliderBuild.instance.CanCurrentBuildFly();
        return SaveGameController.instance.CanGliderFly(CenterGlider);
    }

    /// <summary>No panel covers the hangar, so keys and drags are the camera's.</summary>
    public bool IsHangarInputFree() => mainMenuCanvas == null || mainMenuCanvas.IsHangarInputFree();

    // Floors --------------------------------------------------------------------------------------

    /// <summary>The canvas's Build: false when the centre glider is locked (the canvas then stays on the select floor).</summary>
    public bool OnBuildButtonClicked()
    {
        // Away from the idle select floor the click does nothing. It still returns true, because
        // false is reserved for a locked glider.
        if (CameraState != CameraMenuStates.SelectFloorIdle)
            return true;
        if (!IsCenterGliderUnlocked())
        {
            UIHelper.CreateDialogWindow(Localisation.Get("Info.NeedSelectUnlockedGlider")).HideCloseButton();
            mainMenuCanvas?.PerformSelect();
            return false;
        }
        var store = SaveGameController.instance;
        int g = CenterGlider;
        // The working build is loaded with the centre glider's saved parts before the floor
        // changes, since slot edits read and write the working build only.
        CurrentGliderBuild.instance.OnSetCurrentBuild(store.GetGliderBuild(g), store.GetGliderCockpit(g));
        menuCamera?.OnBuildButtonClicked();
        trolleysController?.OnSwitchedToBottomLevel();
        mainMenuCanvas?.OnCanvasBuildEnter();
        // The current fog colour is passed as the target, so only the distances move: the fog
        // closes in to 5 and 14 for the build floor.
        StartCoroutine(OnFogShift(FloorFogShiftTime, FloorFogShiftDelay, RenderSettings.fogColor, BuildFogStart, BuildFogEnd));
        return true;
    }

    public void OnSelectButtonClicked()
    {
        // Only the idle build floor answers. A click while the camera is still travelling would
        // otherwise start a second move and a second fog shift.
        if (CameraState != CameraMenuStates.BuildFloorIdle)
            return;
        menuCamera?.OnSelectButtonClicked();
        trolleysController?.OnSwitchedToTopLevel();
        mainMenuCanvas?.OnCanvasSelectEnter();
        // The glow and the selection go before the save, so nothing stays selected on a floor
        // where slots cannot be edited.
        OnStopEditingCurrentGlider();
        SaveGameController.instance.SaveGameData(false);
        StartCoroutine(OnFogShift(FloorFogShiftTime, FloorFogShiftDelay, RenderSettings.fogColor, initFogStartDistance, initFogEndDistance));
    }

    public void OnTopLevelGliderSwitched(bool toTheRight)
    {
        if (wasPlayButtonClicked || trolleysController == null)
            return;
        // A switch during a roll is dropped, not queued. The player has to ask again once the
        // trolleys stand still.
        if (trolleysController.areTrolleysRolling)
            return;
        // The trolleys move first, because the pilot and the statistics below look up CenterGlider
        // and must find the new one.
        trolleysController.OnTopLevelGliderSwitched(toTheRight);
        gliderSelectPanelController?.OnRefreshSelection();
        RecenterCurrentPilot();
        RefreshStats();
        mainMenuCanvas?.OnCenterGliderChanged();
    }

    // Level start -------------------------------------------------------------------------------

    public void OnPlayWindowPlayButtonClicked()
    {
        if (wasPlayButtonClicked)
            return;
        OnStopEditingCurrentGlider();
        // Camera states other than the two idle ones match no case, so a click during a floor
        // change starts nothing and the play flag stays down.
        switch (CameraState)
        {
            case CameraMenuStates.SelectFloorIdle:
            {
                var store = SaveGameController.instance;
                int g = CenterGlider;
                // Away from the build floor the working build may hold another glider's parts, so
                // the centre glider's saved build is loaded for the level. Without a saved build
                // the working one is left alone.
                if (store.GetGliderBuild(g) != null)
                    CurrentGliderBuild.instance.OnSetCurrentBuild(store.GetGliderBuild(g), store.GetGliderCockpit(g));
                RememberFlownGlider(g);
                mainMenuCanvas?.OnCanvasExit(true);
                OnLoadGameLevelAsync();
                wasPlayButtonClicked = true;
                break;
            }
            case CameraMenuStates.BuildFloorIdle:
                // The working build is already the one just edited, so it is only saved, not
                // loaded again. The level load does not begin here: the camera has to return to
                // the top first, and OnPlayPending starts the load after that.
                SaveGameController.instance.SaveGameData(false);
                RememberFlownGlider(CenterGlider);
                menuCamera?.OnPlayFromBuildMenuButtonClicked();
                trolleysController?.OnSwitchedToTopLevel();
                mainMenuCanvas?.OnCanvasExit(false);
                wasPlayButtonClicked = true;
                StartCoroutine(OnFogShift(FloorFogShiftTime, FloorFogShiftDelay, RenderSettings.fogColor, initFogStartDistance, initFogEndDistance));
                break;
        }
    }

    // The level builds its glider from the working build; the store's last-flown mark keeps the level's
    // fallback rules pointing at the same glider.
    private static void RememberFlownGlider(int glider)
    {
        CurrentGliderBuild.instance.wasMenuLevelActive = true;
        Preferences.SetInt(PreferenceKeys.LastFlownGlider, glider);
    }

    /// <summary>
    /// Second half of a launch from the build floor, where the play click moved the camera but
    /// loaded nothing.
    /// </summary>
    public void OnPlayPending() => OnLoadGameLevelAsync();

    public void OnLoadGameLevelAsync()
    {
        // One load per visit: a repeated call returns here and leaves the running load and its
        // gate routine alone.
        if (gameLevelLoader != null)
            return;
        string level = Preferences.GetString(PreferenceKeys.GameLevel, "");
        if (!SceneManager.IsRegistered(level))
        {
            Log.Error("Hangar: no level scene '" + level + "' to start; the launch is called off.");
            wasPlayButtonClicked = false;
            mainMenuCanvas?.OnLaunchCancelled();
            return;
        }
        gameLevelLoader = SceneManager.LoadSceneAsync(level);
        // Holds the finished level back, so the gate can open and the glider can take off before
        // the scene is replaced. OnActivateGameLevel lifts the hold.
        gameLevelLoader.allowSceneActivation = false;
        StartCoroutine(GateRoutine());
    }

    /// <summary>
    /// Plays the launch in order: idle gate, wait for the level, open gate with fog, then the
    /// glider's start. It sits in the idle clip for at least half a second, even if the level is
    /// ready sooner.
    /// </summary>
    private IEnumerator GateRoutine()
    {
        foreach (var gate in gateObjects)
            gate?.Play(GateIdleClip);
        yield return new WaitForSeconds(0.5f);
        while (gameLevelLoader != null && gameLevelLoader.progress < LevelReadyProgress)
            yield return null;
        SoundManager.instance?.PlayDoorMechanism();
        float length = 0f;
        foreach (var gate in gateObjects)
        {
            if (gate == null)
                continue;
            gate.CrossFade(GateOpenClip, 0.2f);
            // The first gate with the open clip sets the timing for them all. If none has it,
            // length stays 0 and the launch follows almost at once.
            if (length == 0f && gate[GateOpenClip] is { } state)
                length = state.length;
        }
        // The fog shift ends together with the wait below. For a 2 s clip it starts at 1.65 s,
        // runs 0.45 s and is done at 2.1 s, when the glider starts. With length 0 the delay is
        // negative, and OnFogShift skips it.
        StartCoroutine(OnFogShift(0.45f, length - 0.35f, finishFogColor, finishFogStartDistance, finishFogEndDistance));
        yield return new WaitForSeconds(length + 0.1f);
        OnGameLevelLoaded();
    }

    public void OnGameLevelLoaded()
    {
        trolleysController?.OnStartGlider();
        menuCamera?.OnStartGlider();
    }

    /// <summary>The launch has ended: the level replaces the hangar.</summary>
    public void OnActivateGameLevel()
    {
        // Does nothing when no load was started.
        if (gameLevelLoader != null)
            gameLevelLoader.allowSceneActivation = true;
    }

    // Fog -----------------------------------------------------------------------------------------

    public IEnumerator OnFogShift(float shiftTime, float delayTime, Color finishColor, float finishStartDistance, float finishEndDistance)
    {
        if (delayTime > 0f)
            yield return new WaitForSeconds(delayTime);
        // The starting values are read after the delay, so the shift begins from the fog as it is
        // then and does not jump if something changed it meanwhile.
        var fromColor = RenderSettings.fogColor;
        float fromStart = RenderSettings.fogStartDistance;
        float fromEnd = RenderSettings.fogEndDistance;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            // Clamping makes the last step land exactly on the target: with a shiftTime of 1.2 and
            // t at 1.21, p is 1 and not 1.008. A shiftTime of 0 gives 1 straight away and avoids
            // dividing by zero.
            float p = shiftTime > 0f ? Mathf.Clamp01(t / shiftTime) : 1f;
            RenderSettings.fogColor = Color.Lerp(fromColor, finishColor, p);
            RenderSettings.fogStartDistance = Mathf.Lerp(fromStart, finishStartDistance, p);
            RenderSettings.fogEndDistance = Mathf.Lerp(fromEnd, finishEndDistance, p);
            // Tested after the values are written, so the finishing values are applied before the
            // coroutine ends.
            if (t > shiftTime)
                yield break;
            yield return null;
        }
    }

    // Glider models and pilot ---------------------------------------------------------------------

    public void OnTrolleyControllerInit() => RebuildMenuGliders();

    /// <summary>Mounts every glider's saved parts on its model and seats the pilot in the centre one.</summary>
    public void RebuildMenuGliders()
    {
        // Falls back to a search, since the trolleys may report in before the field has been
        // assigned. The method only adds parts and a pilot, so it expects models whose slots still
        // hold nothing but their markers.
        var trolleys = trolleysController ?? FindObjectOfType<MenuTrolleysController>();
        if (trolleys == null)
            return;
        trolleysController = trolleys;
        var store = SaveGameController.instance;
        var working = CurrentGliderBuild.instance;
        ForEachSlot(trolleys, g =>
        {
            // A glider without a saved build keeps its empty slots.
            var build = store.GetGliderBuild(g);
            if (build == null)
                return false;
            // The working build serves as a reader here: each glider's build is loaded into it,
            // then the slot visits below ask it for part templates. Afterwards it holds the last
            // glider loaded, which is why OnBuildButtonClicked loads the centre one again.
            working.OnSetCurrentBuild(build, store.GetGliderCockpit(g));
            return true;
        }, (group, i, slot) =>
        {
            // No template for a slot means that no part is mounted there, and the slot keeps
            // showing its marker.
            if (working.OnGetGliderPartReference(group, i) is { } template)
                MountPart(template, slot, group, i);
        });
        SeatPilot();
    }

    private static string SlotName(GliderSlotGroup group, int index) => CodeNames.SlotName(group, index);

    /// <summary>Every slot of every glider model, in the model's slot order, for the gliders <paramref name="glider"/> accepts.</summary>
    private static void ForEachSlot(MenuTrolleysController trolleys, Func<int, bool> glider, Action<GliderSlotGroup, int, Transform> visit)
    {
        // The glider callback runs once per model and before any of its slots are visited, so a
        // caller can use it to prepare state for the visits, as RebuildMenuGliders does. Models
        // without a GliderCockpit are passed over without asking it.
        for (int g = 0; g < trolleys.GetGliderCockpitCount(); g++)
        {
            var cockpit = trolleys.GetGliderCockpit(g)?.GetComponent<GliderCockpit>();
            if (cockpit == null || !glider(g))
                continue;
            foreach (var group in cockpit.gliderSlots)
            {
                for (int i = 0; i < group.slots.Count; i++)
                {
                    // Empty entries are skipped but still counted, so a slot's index stays the one
                    // the saved build uses.
                    if (group.slots[i] is { } slot)
                        visit(group.slotGroup, i, slot);
                }
            }
        }
    }

    /// <summary>
    /// Puts a fresh copy of a part template into a slot and hides the slot's marker. Returns null,
    /// with the slot unchanged, when the template carries no GliderPart.
    /// </summary>
    private static GliderPart? MountPart(GameObject template, Transform slot, GliderSlotGroup group, int index)
    {
        var instance = Instantiate(template);
        // The name is how a mounted part is traced to its equipment entry later, through
        // CodeNames.FromObjectName, so the copy takes the template's name exactly.
        instance.name = template.name;
        var part = instance.GetComponent<GliderPart>();
        if (part == null)
        {
            Destroy(instance);
            return null;
        }
        part.OnInitPart(null, SlotName(group, index), slot);
        // Child 0 is the empty-slot marker. It is hidden, not destroyed, because removing the part
        // shows it again.
        if (slot.childCount > 0)
            slot.GetChild(0).gameObject.SetActive(false);
        return part;
    }

    private void SeatPilot()
    {
        var trolleys = trolleysController;
        // If the centre glider has no model, the pilot sits in glider 0. With no pivot point in
        // the chosen model there is no pilot.
        var model = trolleys?.GetGliderCockpit(trolleys.GetCurrentCenterGliderNumber()) ?? trolleys?.GetGliderCockpit(0);
        var pivot = model?.GetComponent<GliderCockpit>()?.pilotPivotPoint;
        if (pivot == null)
            return;
        currentPilot = CreatePilot(SaveGameController.instance.GetSelectedGameCharacter(), pivot);
    }

    private static GameObject? CreatePilot(GameCharacter character, Transform parent)
    {
        string path = CodeNames.CharacterPath(character);
        if (!Resources.Exists(path))
        {
            Log.Warning("Hangar: no pilot figure '" + path + "'.");
            return null;
        }
        var pilot = Instantiate(Resources.Load<GameObject>(path)!, parent);
        // The zeroed local pose leaves the figure's place and direction entirely to the cockpit's
        // pivot.
        pilot.transform.localPosition = Vector3.Zero;
        pilot.transform.localRotation = Quaternion.Identity;
        return pilot;
    }

    /// <summary>After an upgrade: parts whose evolution changed are made again so they take the new look.</summary>
    public void RefreshGliderParts()
    {
        mainMenuCanvas?.OnRefreshToolBox();
        var trolleys = trolleysController;
        if (trolleys != null)
        {
            var store = SaveGameController.instance;
            var parts = new List<GliderPart>();
            ForEachSlot(trolleys, _ => true, (group, i, slot) =>
            {
                // The slot's parts are gathered before any are replaced, because adding and
                // destroying children during the walk would upset it. One list is reused for all
                // slots, hence the clearing.
                parts.Clear();
                for (int c = 0; c < slot.childCount; c++)
                {
                    if (slot.GetChild(c).GetComponent<GliderPart>() is { } p)
                        parts.Add(p);
                }
                foreach (var old in parts)
                {
                    var entry = store.GetEquipmentPart(CodeNames.FromObjectName(old.gameObject.name));
                    // Parts the store does not know, and parts whose level still matches, keep
                    // their object. Only a real change of level costs a new copy.
                    if (entry == null || entry.PartEvolutionLevel == old.evolutionLevel)
                        continue;
                    var copy = Instantiate(old.gameObject);
                    copy.name = old.gameObject.name;
                    copy.GetComponent<GliderPart>()?.OnInitPart(null, SlotName(group, i), slot);
                    Destroy(old.gameObject);
                }
            });
        }
        RefreshStats();
    }

    public void OnCharacterSelected(GameCharacter character)
    {
        // The old figure's seat is read before it is destroyed, so the new one goes into the same
        // cockpit. With no earlier figure, SeatPilot looks for a seat.
        var parent = currentPilot != null ? currentPilot.transform.parent : null;
        if (currentPilot != null)
            Destroy(currentPilot);
        currentPilot = null;
        if (parent == null)
        {
            SeatPilot();
        }
        else
        {
            currentPilot = CreatePilot(SaveGameController.instance.GetSelectedGameCharacter(), parent);
        }
        RecenterCurrentPilot();
    }

    public void RecenterCurrentPilot()
    {
        var model = trolleysController?.GetGliderCockpit(CenterGlider);
        var pivot = model?.GetComponent<GliderCockpit>()?.pilotPivotPoint;
        if (currentPilot == null || pivot == null)
            return;
        // The local pose is carried over to the new pivot, so the pilot sits in the next glider
        // just as in the last one.
        var localPosition = currentPilot.transform.localPosition;
        var localRotation = currentPilot.transform.localRotation;
        currentPilot.transform.SetParent(pivot, false);
        currentPilot.transform.localPosition = localPosition;
        currentPilot.transform.localRotation = localRotation;
    }

    private void RefreshStats()
    {
        var store = SaveGameController.instance;
        gliderStatsPanelController?.RefreshStats(store.GetGliderCockpit(CenterGlider));
    }

    // Counters ------------------------------------------------------------------------------------

    public void OnChangeGoldValue() => mainMenuCanvas?.UpdateGoldValue();
    public void OnChangeEnergyValue() => mainMenuCanvas?.UpdateEnergyValue();
    public void OnChangeScrapsValue() => mainMenuCanvas?.UpdateScrapsValue();

    // Slot editing ----------------------------------------------------------------------------------

    public const string SlotGlowName = "SlotGlow";
    /// <summary>The glow pulses from black to this much white.</summary>
    public const float SlotGlowPeak = 0.4f;
    public const float SlotGlowRate = 8f;

    [NonSerialized] private Coroutine? slotHighlight;
    [NonSerialized] private GameObject? slotGlow;

    /// <summary>A tap on the build floor hit something: a slot of the centre glider becomes the selected one.</summary>
    public void OnRaycastHit(Collider collider)
    {
        // Slots can be changed on the idle build floor only, and the check below drops taps on
        // anything outside the centre glider, such as its neighbours.
        if (CameraState != CameraMenuStates.BuildFloorIdle || collider == null)
            return;
        var cockpit = trolleysController?.GetGliderCockpit(CenterGlider)?.GetComponent<GliderCockpit>();
        if (cockpit == null || !collider.transform.IsChildOf(cockpit.transform))
            return;
        StopSlotHighlight();
        mainMenuCanvas?.OnRemoveSelectedPartButtonSetActive(collider.GetComponentInChildren<GliderPart>() != null);
        // Outside the slots (the hull) the last selection stays.
        SelectSlotHolding(cockpit, collider.transform);
        // The pulse was stopped above and starts afresh on whatever is selected now. After a tap
        // on the hull that is the earlier slot again, if there was one.
        StartSlotHighlight();
        SoundManager.instance?.PlayClick2();
    }

    private void SelectSlotHolding(GliderCockpit cockpit, Transform hit)
    {
        foreach (var group in cockpit.gliderSlots)
        {
            for (int i = 0; i < group.slots.Count; i++)
            {
                var slot = group.slots[i];
                // A tap may land on the marker or on a mounted part, both of which hang under the
                // slot, so the search goes by ancestry. The first slot that matches wins.
                if (slot != null && hit.IsChildOf(slot))
                {
                    SelectSlot(group.slotGroup, i, slot);
                    return;
                }
            }
        }
    }

    public void SelectSlot(GliderSlotGroup group, int index, Transform slot)
    {
        currentSelectedSlotGroup = group;
        currentSelectedSlotNumber = index;
        currentSelectedSlotTransform = slot;
        OnSlotSelected?.Invoke(SlotName(group, index));
    }

    /// <summary>Mounts a spare piece of <paramref name="partName"/> in the selected slot; false without a selected slot.</summary>
    public bool OnToolboxPartButtonClicked(string partName)
    {
        var slot = currentSelectedSlotTransform;
        if (currentSelectedSlotGroup == GliderSlotGroup.None || slot == null)
            return false;
        // The template is checked before anything changes, so a failure leaves the slot, the
        // working build and the spare counts as they were.
        if (!Resources.Exists(CodeNames.TemplatePath(partName)) || Resources.Load<GameObject>(CodeNames.TemplatePath(partName)) is not { } template)
        {
            Log.Warning("Hangar: no part template '" + partName + "' to mount; the slot keeps its part.");
            return false;
        }
        StopSlotHighlight();
        var working = CurrentGliderBuild.instance;
        var store = SaveGameController.instance;
        var group = currentSelectedSlotGroup;
        int index = currentSelectedSlotNumber;
        // The old piece goes back first, so mounting the same part again leaves the count as it was.
        if (working.OnGetGliderPartReference(group, index) is { } old)
        {
            working.OnRemoveGliderPart(group, index);
            // With 3 spares of the part already mounted, mounting it again makes 4 here and 3
            // after the removal below.
            store.AddPartToEquipment(CodeNames.FromObjectName(old.name), 1);
            DestroyMountedPart(slot);
        }
        else if (slot.childCount > 0)
        {
            // An empty slot has only its marker to hide. When a part was replaced, the marker was
            // hidden already.
            slot.GetChild(0).gameObject.SetActive(false);
        }
        working.OnSetGliderPart(group, index, partName);
        MountPart(template, slot, group, index);
        store.RemovePartFromEquipment(partName, 1);
        SaveCenterBuild();
        StartSlotHighlight();
        return true;
    }

    /// <summary>Takes the part off the selected slot and gives its piece back.</summary>
    public void OnRemoveSelectedPartButtonClicked()
    {
        var slot = currentSelectedSlotTransform;
        if (currentSelectedSlotGroup == GliderSlotGroup.None || slot == null)
            return;
        StopSlotHighlight();
        var working = CurrentGliderBuild.instance;
        var group = currentSelectedSlotGroup;
        int index = currentSelectedSlotNumber;
        if (working.OnGetGliderPartReference(group, index) is not { } old)
            return;
        // Shows the marker again, so the emptied slot is visible and the restarted pulse has a
        // surface to glow on.
        if (slot.childCount > 0)
            slot.GetChild(0).gameObject.SetActive(true);
        working.OnRemoveGliderPart(group, index);
        SaveGameController.instance.AddPartToEquipment(CodeNames.FromObjectName(old.name), 1);
        SaveCenterBuild();
        DestroyMountedPart(slot);
        StartSlotHighlight();
    }

    /// <summary>
    /// Stores the working build under the centre glider's number, so it may be called only while
    /// the working build belongs to that glider. The statistics are refreshed afterwards so they
    /// follow the change.
    /// </summary>
    private void SaveCenterBuild()
    {
        if (CurrentGliderBuild.instance.OnGetCurrentBuild() is { } build)
            SaveGameController.instance.SaveGliderBuild(CenterGlider, build);
        RefreshStats();
    }

    // Destroyed at once: the highlight looks for the slot's children on the next frame.
    private static void DestroyMountedPart(Transform slot)
    {
        // Counts down because detaching a child shifts the ones behind it. The marker has no
        // GliderPart and stays.
        for (int c = slot.childCount - 1; c >= 0; c--)
        {
            var child = slot.GetChild(c);
            if (child.GetComponent<GliderPart>() != null)
            {
                // Detaching makes the slot's child count right immediately. If an old part
                // lingered beside the marker and a new part, SlotHighlight would count three
                // children and show no glow.
                child.SetParent(null, false);
                Destroy(child.gameObject);
            }
        }
    }

    /// <summary>Ends the slot highlight and clears the selection.</summary>
    public void OnStopEditingCurrentGlider()
    {
        StopSlotHighlight();
        currentSelectedSlotGroup = GliderSlotGroup.None;
        currentSelectedSlotNumber = -1;
        currentSelectedSlotTransform = null;
        currentSelectedMaterial = null;
        mainMenuCanvas?.OnRemoveSelectedPartButtonSetActive(false);
    }

    private void StartSlotHighlight()
    {
        // Stopping first keeps it to one pulse and one glow shell at a time. Without a selected
        // slot nothing starts.
        StopSlotHighlight();
        if (currentSelectedSlotTransform != null)
            slotHighlight = StartCoroutine(SlotHighlight(currentSelectedSlotTransform));
    }

    private void StopSlotHighlight()
    {
        // A stopped coroutine does no tidying of its own, so the colour is reset and the shell
        // destroyed here. It may be called when nothing is glowing.
        if (slotHighlight != null)
            StopCoroutine(slotHighlight);
        slotHighlight = null;
        if (currentSelectedMaterial != null)
            currentSelectedMaterial.color = Color.Black;
        if (slotGlow != null)
            Destroy(slotGlow);
        slotGlow = null;
    }

    /// <summary>
    /// The selected slot pulses: its empty-slot marker, or the part mounted in it, gets an additive
    /// shell whose colour breathes from black to a faint white, so the shared paint stays untouched.
    /// </summary>
    private IEnumerator SlotHighlight(Transform slot)
    {
        // Waits a frame so that parts mounted or removed in the same click have settled before the
        // children are counted.
        yield return null;
        MeshRenderer? target = null;
        // One child means the bare marker, two mean the marker with a mounted part. With any other
        // count no target is found and the slot does not glow.
        if (slot.childCount == 1)
        {
            target = slot.GetComponentInChildren<MeshRenderer>();
        }
        else if (slot.childCount == 2)
        {
            for (int c = 0; c < slot.childCount && target == null; c++)
            {
                var child = slot.GetChild(c);
                if (child.GetComponent<GliderPart>() != null)
                    target = child.GetComponent<MeshRenderer>();
            }
        }
        if (target?.mesh == null)
            yield break;
        currentSelectedMaterial ??= new Material("SlotGlow", Color.Black, ShadingMode.Unlit) { blendMode = BlendMode.Additive, fog = false };
        slotGlow = new GameObject(SlotGlowName, target.transform);
        slotGlow.transform.localPosition = Vector3.Zero;
        slotGlow.transform.localRotation = Quaternion.Identity;
        // A shade larger than the surface, so the glow lies over it instead of fighting it for depth.
        slotGlow.transform.localScale = new Vector3(1.04f);
        var glow = slotGlow.AddComponent<MeshRenderer>();
        glow.mesh = target.mesh;
        glow.material = currentSelectedMaterial;
        // About minus a quarter turn, where the sine is -1, so each pulse begins at black.
        float t = -1.57f;
        while (true)
        {
            // Shifts the sine from -1..1 to 0..2 and scales it by 0.2, giving 0 to 0.4. At 8
            // radians per second, black to peak takes about 0.4 s.
            float e = (MathF.Sin(t) + 1f) * (SlotGlowPeak * 0.5f);
            currentSelectedMaterial.color = new Color(e, e, e, 1f);
            t += SlotGlowRate * Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>How bright the selected slot glows now: 0 (black) to <see cref="SlotGlowPeak"/>.</summary>
    public float SlotGlowLevel => slotGlow != null && currentSelectedMaterial != null ? currentSelectedMaterial.color.r : 0f;

    /// <summary>The glow shell on the selected slot, while it pulses.</summary>
    public GameObject? SlotGlowObject => slotGlow;

    // Avatar ----------------------------------------------------------------------------------------

    /// <summary>Photographs the last active glider in the studio backdrop and keeps the picture in the profile.</summary>
    public IEnumerator SaveAvatar()
    {
        // Start runs the coroutine up to this point, and the picture work begins on a later frame.
        yield return null;
        var trolleys = trolleysController;
        var model = trolleys?.ExcludeRenderCockpit(false);
        if (model == null)
            yield break;
        var p = model.transform.position;
        // Moves the glider far out along x for its portrait, keeping its height and depth.
        model.transform.position = new Vector3(-50f, p.Y, p.Z);
        model.transform.eulerAngles = new Vector3(17f, -165f, 0f);
        var layers = SetLayer(model, StudioLayer);
        if (photoStudioTemplate != null)
        {
            // The backdrop is placed from the glider's moved position. A glider at z = 3 gets its
            // backdrop at z = 15, one unit higher than itself.
            var gp = model.transform.position;
            photoStudio = Instantiate(photoStudioTemplate);
            // The backdrop stands 12 m from the glider along z, wherever the hangar puts its centre trolley.
            photoStudio.transform.position = new Vector3(gp.X, gp.Y + 1f, gp.Z + 12f);
        }
        var studioCamera = photoStudio != null ? photoStudio.GetComponentInChildren<Camera>() : null;
        byte[]? picture = null;
        bool done = false;
        if (screenshotService != null && studioCamera != null)
        {
            screenshotService.StartTakeTexture2D(png => { picture = png; done = true; }, ScreenshotService.ScreenshotType.AVATAR_WITH_ALPHA, AvatarSize, studioCamera);
            // The callback may come at once or frames later, and the flag covers both. A null
            // picture also ends the wait and leads to the warning below.
            while (!done)
                yield return null;
        }
        if (picture != null)
        {
            ProfilesManager.Initialize();
            ProfilesManager.SetAvatar(ImageHelper.Texture2DToBase64(picture));
            ProfilesManager.UploadAvatar(gameObject, null);
            avatarTaken = true;
        }
        else
        {
            Log.Warning("Hangar: the avatar picture could not be taken; the profile keeps the last one.");
        }
        if (photoStudio != null)
            Destroy(photoStudio);
        photoStudio = null;
        // Reached with or without a picture, so the model returns to its own layers and to the
        // trolleys even when the photograph failed.
        RestoreLayers(model, layers);
        trolleys!.IncludeRenderCockpit();
    }

    private static List<(GameObject go, int layer)> SetLayer(GameObject root, int layer)
    {
        var list = new List<(GameObject, int)>();
        // Inactive objects are included, so hidden slot markers change layer with the rest. Each
        // object's own layer is noted, since the parts of one model need not share a layer.
        var transforms = root.GetComponentsInChildren<Transform>(includeInactive: true);
        foreach (var t in transforms)
        {
            list.Add((t.gameObject, t.gameObject.layer));
            t.gameObject.layer = layer;
        }
        return list;
    }

    private static void RestoreLayers(GameObject root, List<(GameObject go, int layer)> layers)
    {
        foreach (var (go, layer) in layers)
        {
            // Objects destroyed while the picture was being taken are skipped.
            if (go != null)
                go.layer = layer;
        }
    }
}

/// <summary>The glider selection panel as the hub calls it (dots, next and previous).</summary>
public interface IGliderSelectPanel
{
    /// <summary>
    /// Called after the trolleys have been told to switch, never while they are still rolling from
    /// an earlier switch.
    /// </summary>
    void OnRefreshSelection();
}

/// <summary>The statistics panel of the centre glider.</summary>
public interface IGliderStatsPanel
{
    /// <summary>
    /// The cockpit is the store's entry for the centre glider and may be null, so an implementation
    /// has to accept that.
    /// </summary>
    void RefreshStats(string? cockpit);
}
