using System.Collections;
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;

namespace Tarnwick.Menu;

/// <summary>
/// The centre glider's four statistics as bars: aerodynamics, lift force, durability and steering,
/// summed over its cockpit and mounted parts as the flight sums them. A glider without parts shows none.
/// </summary>
public sealed class GliderStatsPanelController : Behaviour, IGliderStatsPanel
{
    public const int Aerodynamics = 0, LiftForce = 1, Durability = 2, Steering = 3;
    /// <summary>Parts made or destroyed this frame are settled by then.</summary>
    public const float SettleTime = 0.02f;

    public MainMenuController? mainMenuController;
    /// <summary>The four rows in order: aerodynamics, lift force, durability, steering; each holds a chart.</summary>
    public List<GameObject> statsList = new();
    /// <summary>Faded to nothing when the glider has no statistics to show.</summary>
    public CanvasGroup? panelGroup;

    [NonSerialized] public GliderStatChart?[] statCharts = new GliderStatChart?[4];
    /// <summary>The sums last shown, in row order.</summary>
    [NonSerialized] public float[] shownValues = new float[4];

    [NonSerialized] private readonly List<GliderPart> parts = new();
    [NonSerialized] private Coroutine? pending;
    [NonSerialized] private bool started;

    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        for (int i = 0; i < statCharts.Length; i++)
            statCharts[i] = i < statsList.Count ? statsList[i]?.GetComponentInChildren<GliderStatChart>(includeInactive: true) : null;
        mainMenuController ??= FindObjectOfType<MainMenuController>();
        if (mainMenuController == null)
            return;
        mainMenuController.OnSetGliderStatsPanelController(this);
        // The hub may have asked before this panel was there.
        RefreshStats(SaveGameController.instance.GetGliderCockpit(mainMenuController.CenterGlider));
    }

    // Parts changed while the panel was away (the build floor) are summed again when it comes back.
    protected override void OnEnable()
    {
        if (started && mainMenuController != null)
            RefreshStats(SaveGameController.instance.GetGliderCockpit(mainMenuController.CenterGlider));
    }

    /// <summary>The hub's call: the statistics of the centre glider (its cockpit named, or none).</summary>
    public void RefreshStats(string? cockpit)
    {
        var model = cockpit == null ? null : CenterModel();
        RefreshStats(model);
    }

    public void RefreshStats(GameObject? cockpitModel)
    {
        if (pending != null)
        {
            StopCoroutine(pending);
            pending = null;
        }
        if (cockpitModel == null)
        {
            SetAlpha(0f);
            return;
        }
        if (gameObject.activeInHierarchy)
            pending = StartCoroutine(RefreshAfterSettling(cockpitModel));
        else
            Show(cockpitModel, animate: false);
    }

    private GameObject? CenterModel()
    {
        var hub = mainMenuController;
        return hub?.GetTrolleysController()?.GetGliderCockpit(hub.CenterGlider);
    }

    private IEnumerator RefreshAfterSettling(GameObject model)
    {
        yield return new WaitForSeconds(SettleTime);
        pending = null;
        if (model != null)
            Show(model, animate: true);
    }

    private void Show(GameObject model, bool animate)
    {
        var cockpit = model.GetComponent<GliderCockpit>();
        if (cockpit == null || !Sum(cockpit, parts, shownValues))
        {
            SetAlpha(0f);
            return;
        }
        SetAlpha(1f);
        var top = XMLGameConfigReader.GetPartStatistics();
        float aero = top.GetValueOrDefault("aerodynamics");
        SetChart(Aerodynamics, aero, aero - shownValues[Aerodynamics], animate);
        SetChart(LiftForce, 6f * top.GetValueOrDefault("liftForce"), shownValues[LiftForce], animate);
        SetChart(Durability, 6f * top.GetValueOrDefault("durability"), shownValues[Durability], animate);
        SetChart(Steering, 4f * top.GetValueOrDefault("steering"), shownValues[Steering], animate);
    }

    /// <summary>
    /// The cockpit's and its mounted parts' sums: air resistance (not yet taken from the chart's top),
    /// lift, durability and steering. False when no part is mounted.
    /// </summary>
    public static bool Sum(GliderCockpit cockpit, List<GliderPart> scratch, float[] sums)
    {
        scratch.Clear();
        cockpit.gameObject.GetComponentsInChildren(scratch, true);
        float resistance = cockpit.GetAirResistanceFactor(), lift = cockpit.GetLiftFactor(), durability = 0f, steering = 0f;
        int mounted = 0;
        foreach (var part in scratch)
        {
            // A part knocked off, or replaced and on its way out, no longer counts.
            if (part.GetIsDestroyed() || part.gameObject.wasDestroyed)
                continue;
            mounted++;
            resistance += part.GetCurrentAirResistanceFactor();
            lift += part.Lift;
            durability += part.Durability;
            steering += part.Steering;
        }
        sums[Aerodynamics] = resistance;
        sums[LiftForce] = lift;
        sums[Durability] = durability;
        sums[Steering] = steering;
        return mounted > 0;
    }

    private void SetChart(int row, float max, float value, bool animate)
    {
        var chart = statCharts[row];
        if (chart == null)
            return;
        if (animate)
            chart.SetNormalDataAndAnimate(max, value);
        else
            chart.SetNormalData(max, value);
    }

    private void SetAlpha(float alpha)
    {
        if (panelGroup != null)
            panelGroup.alpha = alpha;
    }

    /// <summary>Whether the statistics are shown (the panel is not faded out).</summary>
    public bool IsShowingStats => panelGroup == null || panelGroup.alpha > 0f;
}

/// <summary>
/// One statistic as a horizontal bar over a track, with its value written beside it; the bar eases
/// to a new length in half a second.
/// </summary>
public sealed class GliderStatChart : Behaviour
{
    public const float AnimationTime = 0.5f;

    /// <summary>The bar: its right anchor is the value's share of the maximum.</summary>
    public RectTransform? chartNormal;
    public Text? valueText;

    [NonSerialized] public float currentAnimationTime = AnimationTime;
    [NonSerialized] public float animationFrom;
    [NonSerialized] public float animationTo;
    [NonSerialized] public float value;

    /// <summary>The bar's length as a share of the track, 0 to 1.</summary>
    public float Fraction => chartNormal?.anchorMax.X ?? animationTo;

    public void SetNormalData(float maxValue, float currentValue)
    {
        SetValue(currentValue);
        animationTo = Share(currentValue, maxValue);
        currentAnimationTime = AnimationTime;
        SetFraction(animationTo);
    }

    public void SetNormalDataAndAnimate(float maxValue, float currentValue)
    {
        SetValue(currentValue);
        animationFrom = Fraction;
        animationTo = Share(currentValue, maxValue);
        currentAnimationTime = 0f;
    }

    private static float Share(float v, float max) => max > 0f ? Math.Clamp(v / max, 0f, 1f) : 0f;

    private void SetValue(float v)
    {
        value = v;
        if (valueText != null)
            valueText.text = Format(v);
    }

    /// <summary>Whole numbers from a hundred on, one decimal below.</summary>
    public static string Format(float v)
        => MathF.Abs(v) >= 100f ? MathF.Round(v).ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.0", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (currentAnimationTime >= AnimationTime)
            return;
        currentAnimationTime += Time.deltaTime;
        float t = Math.Clamp(currentAnimationTime / AnimationTime, 0f, 1f);
        // Eased out so the bar arrives softly.
        float eased = 1f - (1f - t) * (1f - t);
        SetFraction(Math.Clamp(animationFrom + (animationTo - animationFrom) * eased, 0f, 1f));
    }

    private void SetFraction(float f)
    {
        if (chartNormal == null)
            return;
        chartNormal.anchorMax = new System.Numerics.Vector2(f, chartNormal.anchorMax.Y);
    }
}
