/*
 * Turns touch, keys, pad and wheel into glider switches, platform turns and zoom. The touch
 * handlers only record the drag and pinch in fields; Update then spends them according to
 * menuState, so the same drag switches gliders on one floor and turns the platform on the other. A
 * floor change runs the other way round: a request writes an integer to the animator,
 * MainMenuCameraEvents hears which state was entered, and OnAnimatorStateEnter then moves
 * menuState on. Until that report arrives the old floor's input rules still hold.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Menu;

/// <summary>
/// The hangar camera: turns drags, pinches and taps into the hub's actions on each floor. Its moves
/// between the floors are the animator's; the state entered there is the state everything relies on.
/// </summary>
public sealed class MainMenuCamera : Behaviour
{
    public const string StateParameter = "CameraState";
    public const string TopIdleState = "CameraTopFloorIdle";
    public const string BottomIdleState = "CameraBottomFloorIdle";

    /// <summary>Squared pixels a finger must move before a touch is a drag rather than a tap.</summary>
    public const float DragStartSquared = 500f;
    /// <summary>Accumulated horizontal drag (in 800-wide screen units × 0.4) that counts as a swipe.</summary>
    public const float SwipeThreshold = 20f;
    public const float RaycastDistance = 5000f;
    public const float MinFieldOfView = 40f;
    public const float MaxFieldOfView = 60f;
    public const float BuildFloorEntryAngle = 180f;
    /// <summary>Degrees per second the arrow keys and the pad's stick turn the platform on the build floor.</summary>
    public const float KeyTurnRate = 120f;
    /// <summary>Pinch units per wheel notch: a desktop player zooms with the wheel.</summary>
    public const float WheelPinch = -12f;

    [NonSerialized] public CameraMenuStates menuState = CameraMenuStates.SelectFloorIdle;
    /// <summary>
    /// Set when Play is pressed on the build floor and spent on reaching the select floor, where
    /// the level load begins.
    /// </summary>
    [NonSerialized] public bool isPlayPending;

    [NonSerialized] public bool isFingerDown;
    [NonSerialized] public bool isDragging;
    [NonSerialized] public bool stoppedDragging;
    [NonSerialized] public Vector2 dragPosition;
    [NonSerialized] public Vector2 dtDrag;
    [NonSerialized] public float dragX;
    [NonSerialized] public float dragY;
    [NonSerialized] public float dragTime;

    [NonSerialized] public Vector2 screenFactor;
    [NonSerialized] public float diagonalFactor;

    [NonSerialized] public Transform? currentPlatform;
    [NonSerialized] public float rotationY;
    [NonSerialized] public float initFOV;
    [NonSerialized] public float currentFOV;
    [NonSerialized] public float currentPinchDiff;

    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public MainMenuController? mainMenuController;
    [NonSerialized] public Animator? animatorController;

    public event Action<Collider>? OnRaycastHit;

    private TouchInput? touchInput;
    private Action<Vector2>? tapBegin, tapMoved, tapEnd;
    private Action<float>? pinch;

    protected override void Awake()
    {
        mainCamera = GetComponent<Camera>();
        animatorController = GetComponent<Animator>();
        touchInput = GetComponent<TouchInput>();
        if (touchInput != null)
        {
            tapBegin = OnSceneTapBegin;
            tapMoved = OnSceneTapMoved;
            tapEnd = OnSceneTapEnd;
            pinch = OnPinchChanged;
            touchInput.OnTapBeginEvent += tapBegin;
            touchInput.OnTapMovedEvent += tapMoved;
            touchInput.OnTapEndEvent += tapEnd;
            touchInput.OnPinchChangedEvent += pinch;
            touchInput.SetSecondTouchStopsDragging(true);
        }
        ComputeScreenFactors();
        initFOV = currentFOV = mainCamera != null ? mainCamera.fieldOfView : 50f;
        isFingerDown = isDragging = stoppedDragging = false;
        isPlayPending = false;
        // The desktop keeps the display's frame rate; a phone's 40 fps cap would only make the hangar judder.
    }

    protected override void OnDestroy()
    {
        if (touchInput == null)
            return;
        touchInput.OnTapBeginEvent -= tapBegin;
        touchInput.OnTapMovedEvent -= tapMoved;
        touchInput.OnTapEndEvent -= tapEnd;
        touchInput.OnPinchChangedEvent -= pinch;
    }

    private void ComputeScreenFactors()
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        screenFactor = new Vector2(800f / w, 600f / h);
        diagonalFactor = w / h;
    }

    public void OnSetMainMenuController(MainMenuController controller) => mainMenuController = controller;

    public CameraMenuStates GetCurrentState() => menuState;

    public void OnMenuStateChanged(CameraMenuStates state) => menuState = state;

    // Requests from the hub: the animator moves the camera and reports where it arrived.
    public void OnBuildButtonClicked() => SetCameraState(1);
    public void OnSelectButtonClicked() => SetCameraState(0);

    /// <summary>
    /// Nothing is loaded yet: the camera is sent to the select floor with the play left pending,
    /// and OnAnimatorStateEnter starts the load when the animator reports that floor's idle state.
    /// </summary>
    public void OnPlayFromBuildMenuButtonClicked()
    {
        SetCameraState(0);
        isPlayPending = true;
    }

    public void OnStartGlider() => SetCameraState(3);

    private void SetCameraState(int value) => animatorController?.SetInteger(StateParameter, value);

    public void OnSceneTapBegin(Vector2 position)
    {
        dragPosition = position;
        dtDrag = Vector2.Zero;
        dragTime = dragX = dragY = 0f;
        stoppedDragging = false;
        isFingerDown = true;
    }

    /// <summary>
    /// Until a drag begins dragPosition stays at the first touch, so slow movement adds up: an
    /// offset of (20, 10) gives exactly 500 and is still a tap, (20, 11) gives 521 and starts the
    /// drag. From then on dragPosition follows the finger and dtDrag holds just the latest step.
    /// </summary>
    public void OnSceneTapMoved(Vector2 position)
    {
        if (!isFingerDown)
            return;
        dtDrag = position - dragPosition;
        if (dtDrag.LengthSquared() > DragStartSquared)
        {
            if (isDragging)
            {
                dragPosition = position;
                return;
            }
            isDragging = true;
            // The movement that started the drag is dropped, so neither carousel nor platform
            // jumps by the threshold distance.
            dtDrag = Vector2.Zero;
        }
        if (isDragging)
            dragPosition = position;
    }

    /// <summary>
    /// A touch that never became a drag is a tap: a ray is cast through the released point and a
    /// hit collider is given to the OnRaycastHit subscribers. After a drag no ray is cast, so
    /// swiping across an object does not count as tapping it.
    /// </summary>
    public void OnSceneTapEnd(Vector2 position)
    {
        if (isDragging)
        {
            isDragging = false;
            stoppedDragging = true;
        }
        else if (isFingerDown && mainCamera != null)
        {
            var ray = mainCamera.ScreenPointToRay(position);
            if (Physics.Raycast(ray.origin, ray.direction, out var hit, RaycastDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide) && hit.collider != null)
                OnRaycastHit?.Invoke(hit.collider);
        }
        isFingerDown = false;
    }

    public void OnPinchChanged(float diff) => currentPinchDiff = diagonalFactor * diff;

    protected override void Update()
    {
        ComputeScreenFactors();
        ReadKeys();
        if (isDragging)
        {
            dragY += dtDrag.Y * 600f / Math.Max(1, Screen.height);
            // Scaled to an 800-wide screen so that a swipe takes the same share of any display:
            // 100 pixels at a width of 1600 add 100 × 0.5 × 0.4 = 20, just short of counting
            // because the test is strictly greater.
            dragX += dtDrag.X * 800f / Math.Max(1, Screen.width) * 0.4f;
            dragTime += Time.deltaTime;
        }

        switch (menuState)
        {
            case CameraMenuStates.SelectFloorIdle:
                if (stoppedDragging)
                {
                    if (dragX > SwipeThreshold)
                    {
                        // On this floor stoppedDragging stays set until the next touch, so zeroing
                        // the distance is what keeps the next frame from switching again.
                        dragX = 0f;
                        mainMenuController?.OnTopLevelGliderSwitched(true);
                    }
                    else if (dragX < -SwipeThreshold)
                    {
                        dragX = 0f;
                        mainMenuController?.OnTopLevelGliderSwitched(false);
                    }
                }
                break;
            case CameraMenuStates.BuildFloorIdle:
                if (isDragging)
                {
                    // Movement equal to the full screen width turns the platform 800 × 0.4 = 320
                    // degrees, and the minus sign makes a rightward drag lower the angle, as the
                    // right arrow does.
                    rotationY += dtDrag.X * 800f / Math.Max(1, Screen.width) * -0.4f;
                    // Spent at once, so a finger held still adds no further turn.
                    dtDrag = Vector2.Zero;
                    ApplyPlatformAngle();
                }
                else if (stoppedDragging)
                {
                    stoppedDragging = false;
                }
                if (MathF.Abs(currentPinchDiff) > 0.01f)
                {
                    // A wheel scroll of 1 arrives as -12 and narrows the view by 2.4 degrees, for
                    // example from 50 to 47.6; the clamp holds the result between 40 and 60.
                    currentFOV = Mathf.Clamp(currentFOV + currentPinchDiff * 0.2f, MinFieldOfView, MaxFieldOfView);
                    currentPinchDiff = 0f;
                }
                if (mainCamera != null)
                    mainCamera.fieldOfView = currentFOV;
                break;
            case CameraMenuStates.InTransition:
                // Leftovers are dropped while the camera travels, so that a swipe or pinch made on
                // the way does not act on the floor it reaches.
                dragX = dragY = 0f;
                currentPinchDiff = 0f;
                break;
        }
    }

    /// <summary>
    /// The desktop's swipe and pinch: left/right arrows and the pad's shoulders roll the carousel on the
    /// select floor; on the build floor they turn the platform, and the wheel zooms.
    /// </summary>
    private void ReadKeys()
    {
        // Keys typed into a focused text field or while a panel covers the hangar are not the camera's.
        if (mainMenuController != null && !mainMenuController.IsHangarInputFree())
            return;
        bool left = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder);
        bool right = Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder);
        if (menuState == CameraMenuStates.SelectFloorIdle)
        {
            // A swipe to the right brings the previous glider, as the finger drags the carousel along.
            if (left)
                mainMenuController?.OnTopLevelGliderSwitched(true);
            else if (right)
                mainMenuController?.OnTopLevelGliderSwitched(false);
            return;
        }
        if (menuState != CameraMenuStates.BuildFloorIdle)
            return;
        // Held keys count here, where the select floor takes one step per press. Opposite keys
        // cancel out, and a positive stick value turns the same way as the right arrow; holding
        // left alone for half a second adds 60 degrees.
        float turn = 0f;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetGamepadButton(GamepadButton.LeftShoulder))
            turn += 1f;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetGamepadButton(GamepadButton.RightShoulder))
            turn -= 1f;
        turn -= Input.GetGamepadAxis(GamepadAxis.RightX);
        if (turn != 0f)
        {
            rotationY += turn * KeyTurnRate * Time.deltaTime;
            ApplyPlatformAngle();
        }
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && !Input.IsPointerOverInterface(-1))
            currentPinchDiff = wheel * WheelPinch;
    }

    /// <summary>
    /// The angle is applied around the local Z axis, with the other two set to zero. Without a
    /// platform rotationY is still kept but nothing turns.
    /// </summary>
    private void ApplyPlatformAngle()
    {
        if (currentPlatform != null)
            currentPlatform.localEulerAngles = new Vector3(0f, 0f, rotationY);
    }

    /// <summary>What the animator's state listener reports.</summary>
    public void OnAnimatorStateEnter(CameraMenuStates state)
    {
        menuState = state;
        if (state == CameraMenuStates.BuildFloorIdle)
        {
            // Looked up on each arrival, since the carousel may have brought another trolley to
            // the centre in the meantime.
            currentPlatform = mainMenuController?.GetTrolleysController()?.GetCurrentCenterPlatform();
            // Only the stored angle is reset; the platform itself is written on the first turn,
            // which therefore starts from 180.
            rotationY = BuildFloorEntryAngle;
            // Update writes currentFOV to the camera every frame on this floor, so it is taken
            // from the camera first to avoid a jump in zoom.
            currentFOV = mainCamera != null ? mainCamera.fieldOfView : currentFOV;
        }
        else if (state == CameraMenuStates.SelectFloorIdle && isPlayPending)
        {
            // Cleared before the load so that a later arrival on this floor does not start a level
            // again.
            isPlayPending = false;
            mainMenuController?.OnLoadGameLevelAsync();
        }
    }
}

/// <summary>Reports the camera animator's entered states to the camera as <see cref="CameraMenuStates"/>.</summary>
public sealed class MainMenuCameraEvents : Behaviour
{
    private Animator? animator;
    private MainMenuCamera? menuCamera;
    private Action<string, int>? entered;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        menuCamera = GetComponent<MainMenuCamera>();
        if (animator != null)
        {
            entered = OnStateEntered;
            animator.StateEntered += entered;
        }
    }

    protected override void OnDestroy()
    {
        if (animator != null && entered != null)
            animator.StateEntered -= entered;
    }

    /// <summary>
    /// Every name but the two idle ones counts as InTransition, so swipes, turns and zoom are off
    /// while any other state plays.
    /// </summary>
    public static CameraMenuStates StateFor(string stateName) => stateName switch
    {
        MainMenuCamera.TopIdleState => CameraMenuStates.SelectFloorIdle,
        MainMenuCamera.BottomIdleState => CameraMenuStates.BuildFloorIdle,
        _ => CameraMenuStates.InTransition,
    };

    private void OnStateEntered(string stateName, int layer)
    {
        // Entries on other layers are ignored; they would otherwise be read as a change of floor.
        if (layer == 0)
            menuCamera?.OnAnimatorStateEnter(StateFor(stateName));
    }
}
