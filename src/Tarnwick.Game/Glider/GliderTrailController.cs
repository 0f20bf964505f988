/*
 * Fades a pair of trails with speed by rewriting the two middle alpha keys of one shared gradient.
 * Awake builds the keys and must run before UpdateTrail, which replaces entries 1 and 2 and hands
 * the gradient to both renderers. Either renderer may be missing and is then skipped.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Glider;

/// <summary>The two wing-tip trails; their opacity follows the glider's speed.</summary>
public sealed class GliderTrailController : Behaviour
{
    public TrailRenderer? leftTrail;
    public TrailRenderer? rightTrail;

    [NonSerialized] public Gradient gradient = new();
    [NonSerialized] public GradientAlphaKey[] gak = [];
    /// <summary>
    /// Starts at -1, which no speed from zero up produces, so the first such update is applied even
    /// at rest.
    /// </summary>
    [NonSerialized] private float shownAlpha = -1f;

    protected override void Awake()
    {
        gak = [new(0f, 0f), new(0.5f, 0.2f), new(0.5f, 0.8f), new(0f, 1f)];
        gradient = new Gradient([new(Color.White, 0f), new(Color.White, 1f)], gak);
    }

    /// <summary>
    /// Negated so both setters take the same positive offset: 2 puts the left trail at x = -2 and
    /// the right one at 2.
    /// </summary>
    public void SetOffsetPositionXLeftTrail(float offset) => SetX(leftTrail, -offset);

    public void SetOffsetPositionXRightTrail(float offset) => SetX(rightTrail, offset);

    private static void SetX(TrailRenderer? trail, float x)
    {
        if (trail == null)
            return;
        var p = trail.transform.localPosition;
        trail.transform.localPosition = new Vector3(x, p.Y, p.Z);
    }

    public void TurnOnLeftTrail() => SetEnabled(leftTrail, true);
    public void TurnOnRightTrail() => SetEnabled(rightTrail, true);
    public void TurnOffLeftTrail() => SetEnabled(leftTrail, false);
    public void TurnOffRightTrail() => SetEnabled(rightTrail, false);

    private static void SetEnabled(TrailRenderer? trail, bool on)
    {
        if (trail != null)
            trail.enabled = on;
    }

    /// <summary>The middle of both trails takes the alpha speed × 0.015: invisible at rest, the full 0.5 at 33.3.</summary>
    public void UpdateTrail(float speed)
    {
        float alpha = speed * 0.015f;
        // An unchanged speed leaves the gradient and renderers alone; at speed 20 the alpha is
        // 0.3.
        if (alpha == shownAlpha)
            return;
        shownAlpha = alpha;
        gak[1] = new GradientAlphaKey(alpha, 0.2f);
        gak[2] = new GradientAlphaKey(alpha, 0.8f);
        gradient.SetAlphaKeys(gak);
        if (leftTrail != null)
            leftTrail.colorGradient = gradient;
        if (rightTrail != null)
            rightTrail.colorGradient = gradient;
    }

    /// <summary>The middle alpha the trails show now.</summary>
    public float MiddleAlpha => gradient.Evaluate(0.5f).a;
}
