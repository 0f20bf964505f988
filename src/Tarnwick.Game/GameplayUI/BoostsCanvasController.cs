/*
 * Turns booster buttons and number keys into start and stop calls on the parent
 * GameplayMainCanvas, and draws the fuel left in each kind of tank. Awake finds that canvas and
 * registers with it; the canvas then passes the glider's boosters to OnInitBoostCanvas, which
 * places the buttons and subscribes to each booster's events. From then on fuel changes flow from
 * the boosters into the gauges, and an empty tank is reported upwards as a released button.
 * OnRestart undoes all of this and has to run before the next OnInitBoostCanvas, or the handlers
 * would be attached twice.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.GameplayUI;

/// <summary>
/// One button per booster kind the glider carries, each with a fuel gauge; buttons take the slots
/// "Slot0", "Slot1", … in the order the kinds first appear. Keys 1–6 press the kinds 1–6.
/// </summary>
public sealed class BoostsCanvasController : Behaviour
{
    [NonSerialized] public readonly Dictionary<BoostType, Image> boostFuelIndicators = new();
    [NonSerialized] public GameplayMainCanvas? gameplayMainCanvas;
    /// <summary>
    /// Holds each booster given to OnInitBoostCanvas, with or without a gauge, so that OnRestart
    /// can detach exactly the handlers that were attached.
    /// </summary>
    [NonSerialized] private readonly List<BoostBaseController> subscribed = new();

    /// <summary>
    /// Kinds and Keys are paired by index, and Update walks Keys while indexing Kinds, so a new
    /// entry has to go at the same position in both.
    /// </summary>
    private static readonly BoostType[] Kinds = [BoostType.SpeedBoost, BoostType.MagnetBoost, BoostType.WindBoost, BoostType.FireBoost, BoostType.ElectricBoost, BoostType.WaterBoost];
    private static readonly KeyCode[] Keys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];

    protected override void Awake()
    {
        // The search starts at the parent. With no parent or no canvas above, the field stays null
        // and presses are dropped.
        gameplayMainCanvas = transform.parent?.gameObject.GetComponentInParent<GameplayMainCanvas>();
        gameplayMainCanvas?.OnSetBoostsCanvasControllerReference(this);
    }

    protected override void Update()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Input.GetKeyDown(Keys[i]))
                gameplayMainCanvas?.OnStartBooster(Kinds[i]);
            if (Input.GetKeyUp(Keys[i]))
                gameplayMainCanvas?.OnStopBooster(Kinds[i]);
        }
    }

    /// <summary>Bound to the press of every booster button; the button's name says the kind.</summary>
    public void OnBoostPointerDown(GameObject button)
    {
        if (TryKind(button, out var kind))
            gameplayMainCanvas?.OnStartBooster(kind);
    }

    public void OnBoostPointerUp(GameObject button)
    {
        if (TryKind(button, out var kind))
            gameplayMainCanvas?.OnStopBooster(kind);
    }

    /// <summary>
    /// Compares the object's name with the enum member's name, the same text OnInitBoostCanvas uses
    /// to find the button, so renaming either side breaks both. No match gives false and None.
    /// </summary>
    private static bool TryKind(GameObject? button, out BoostType kind)
    {
        kind = BoostType.None;
        if (button == null)
            return false;
        foreach (var k in Kinds)
        {
            if (button.name == k.ToString())
            {
                kind = k;
                return true;
            }
        }
        return false;
    }

    public void OnInitBoostCanvas(List<BoostBaseController> parts)
    {
        foreach (var part in parts)
        {
            var type = part.boostType;
            var child = transform.Find(type.ToString());
            if (child != null && !boostFuelIndicators.ContainsKey(type))
            {
                child.gameObject.SetActive(true);
                // The number of gauges registered so far is the slot number: the first kind goes
                // to "Slot0", and with two gauges present the next goes to "Slot2".
                var slot = transform.Find("Slot" + boostFuelIndicators.Count);
                var childRect = child.gameObject.GetComponent<RectTransform>();
                var slotRect = slot?.gameObject.GetComponent<RectTransform>();
                if (childRect != null && slotRect != null)
                {
                    // Only anchors and position are taken from the slot; the button keeps its own
                    // size delta.
                    childRect.anchorMin = slotRect.anchorMin;
                    childRect.anchorMax = slotRect.anchorMax;
                    childRect.anchoredPosition = slotRect.anchoredPosition;
                }
                // The gauge is the Image on the button's first child, so the order of children in
                // the layout matters.
                var gauge = child.childCount > 0 ? child.GetChild(0).gameObject.GetComponent<Image>() : null;
                if (gauge != null)
                    boostFuelIndicators[type] = gauge;
            }
            // Every tank of a kind with a gauge reports to it, so the gauge shows whichever changed last.
            if (boostFuelIndicators.ContainsKey(type))
            {
                part.OnBoostChanged += OnBoostChange;
                // Draws the current fuel at once, since the event reports only later changes.
                OnBoostChange(part);
            }
            // Attached even for a kind without a gauge, because running dry has to stop the
            // booster whether or not it is displayed.
            part.OnBoostFuelEmpty += OnBoostFuelEmpty;
            subscribed.Add(part);
        }
    }

    private void OnBoostChange(BoostBaseController part)
    {
        if (!boostFuelIndicators.TryGetValue(part.boostType, out var gauge))
            return;
        // The starting fuel is the full mark: 10 left of 40 fills 0.25. Without a starting amount
        // the current fuel serves as its own full mark, so the gauge reads 1, or 0 when there is
        // none, and nothing is divided by zero.
        float tank = part.initBoostFuel > 0f ? part.initBoostFuel : part.boostFuel;
        gauge.fillAmount = tank > 0f ? part.boostFuel / tank : 0f;
    }

    private void OnBoostFuelEmpty(BoostBaseController part) => gameplayMainCanvas?.OnStopBooster(part.boostType);

    /// <summary>Pulses the gauge of a kind after a fuel pickup.</summary>
    public void ShowAnimationRefillFuel(BoostType type)
    {
        if (!boostFuelIndicators.TryGetValue(type, out var gauge))
            return;
        // Climbs from the gauge towards this canvas and plays the nearest animator, so the
        // animator may sit on the gauge or on the button around it. The canvas itself is not
        // searched.
        for (var t = gauge.transform; t != null && t != transform; t = t.parent)
        {
            var animator = t.gameObject.GetComponent<UIScaleAnimator>();
            if (animator != null)
            {
                animator.StartAnimation();
                return;
            }
        }
    }

    public void OnRestart()
    {
        foreach (var part in subscribed)
        {
            part.OnBoostChanged -= OnBoostChange;
            part.OnBoostFuelEmpty -= OnBoostFuelEmpty;
        }
        subscribed.Clear();
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(false);
        // Emptying the dictionary also restarts the slot numbering at 0 for the next glider.
        boostFuelIndicators.Clear();
    }

    /// <summary>
    /// Boosters that outlive this canvas would otherwise go on calling its handlers.
    /// </summary>
    protected override void OnDestroy() => OnRestart();
}
