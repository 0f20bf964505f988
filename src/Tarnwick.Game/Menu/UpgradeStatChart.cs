using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Menu;

/// <summary>
/// One statistic as bars over a track, each bar's horizontal scale its share of the maximum: what
/// the part has (<see cref="chartNormal"/>), what its levels make of it (<see cref="chartUpgrade"/>)
/// and what the next upgrade would give (<see cref="chartSimulation"/>). After an upgrade the upgrade
/// bar grows to the previewed width over <see cref="totalAnimationTime"/>.
/// </summary>
public sealed class UpgradeStatChart : Behaviour
{
    public Transform? chartNormal;
    public Transform? chartUpgrade;
    public Transform? chartSimulation;
    public float totalAnimationTime = 0.5f;

    [NonSerialized] private float currentAnimationTime;
    [NonSerialized] private float animationFrom, animationTo;
    [NonSerialized] private bool animating;

    public float NormalWidth => Width(chartNormal);
    public float UpgradeWidth => Width(chartUpgrade);
    public float SimulationWidth => Width(chartSimulation);
    public bool IsAnimating => animating;

    public void SetData(float maxValue, float baseValue, float upgradedValue)
    {
        animating = false;
        SetWidth(chartNormal, Share(baseValue, maxValue));
        SetWidth(chartUpgrade, Share(upgradedValue, maxValue));
    }

    public void SetSimulation(float maxValue, float simulatedValue) => SetWidth(chartSimulation, Share(simulatedValue, maxValue));

    public void CleanSimulation() => SetWidth(chartSimulation, 0f);

    /// <summary>The upgrade bar grows from where it is to the preview's width.</summary>
    public void ShowUpgradeAnimation()
    {
        animationFrom = Width(chartUpgrade);
        animationTo = Width(chartSimulation);
        currentAnimationTime = 0f;
        animating = chartUpgrade != null;
    }

    protected override void Update()
    {
        if (!animating)
            return;
        // The menu never pauses, but a dialog over it may slow nothing down either.
        currentAnimationTime += Time.unscaledDeltaTime;
        float t = totalAnimationTime > 0f ? currentAnimationTime / totalAnimationTime : 1f;
        SetWidth(chartUpgrade, Math.Clamp(animationFrom + (animationTo - animationFrom) * Math.Min(t, 1f), 0f, 1f));
        if (t >= 1f)
            animating = false;
    }

    private static float Share(float value, float max) => max > 0f && float.IsFinite(value) ? Math.Clamp(value / max, 0f, 1f) : 0f;

    private static float Width(Transform? bar) => bar != null ? bar.localScale.X : 0f;

    private static void SetWidth(Transform? bar, float width)
    {
        if (bar != null)
            bar.localScale = new Vector3(width, 1f, 1f);
    }
}
