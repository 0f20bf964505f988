/*
 * Grows and shrinks one sphere per area boost type and carries them along with the glider.
 * EnableBoostEffect and DisableBoostEffect look the sphere up by type and replace whatever
 * coroutine is stored for it in fades, so two fades never fight over one scale. Position and
 * rotation come from SetGliderPositionAndRotation, which has to be called again as the glider
 * moves; Update only turns toward the last rotation given.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>The spheres that show an area boost's field around the glider, fading in and out.</summary>
public sealed class BoostRadiusFXController : Behaviour
{
    public const float FadeInTime = 1.5f;
    public const float FadeOutTime = 0.3f;

    public GameObject? effectFire;
    public GameObject? effectMagnet;
    public GameObject? effectWind;
    public GameObject? effectElectric;
    public GameObject? effectWater;

    /// <summary>
    /// Indexed by the numeric value of BoostType, so a new type with a sphere needs a value below
    /// the array's length.
    /// </summary>
    [NonSerialized] private readonly Coroutine?[] fades = new Coroutine?[7];
    [NonSerialized] public Quaternion gliderRotation = Quaternion.Identity;

    private GameObject? EffectOf(BoostType type) => type switch
    {
        BoostType.FireBoost => effectFire,
        BoostType.MagnetBoost => effectMagnet,
        BoostType.WindBoost => effectWind,
        BoostType.ElectricBoost => effectElectric,
        BoostType.WaterBoost => effectWater,
        _ => null,
    };

    public void EnableBoostEffect(BoostType type, float radius)
    {
        var effect = EffectOf(type);
        if (effect == null)
        {
            Log.Debug("no effect");
            return;
        }
        effect.SetActive(true);
        // A fade-out still running would shrink the sphere and switch it off under the new
        // fade-in.
        StopFade(type);
        fades[(int)type] = StartCoroutine(FadeIn(effect.transform, radius));
    }

    public void DisableBoostEffect(BoostType type)
    {
        var effect = EffectOf(type);
        if (effect == null)
        {
            Log.Debug("no effect");
            return;
        }
        StopFade(type);
        fades[(int)type] = StartCoroutine(FadeOut(effect));
    }

    private void StopFade(BoostType type)
    {
        if (fades[(int)type] is { } running)
            StopCoroutine(running);
        fades[(int)type] = null;
    }

    public void SetGliderPositionAndRotation(Transform glider)
    {
        transform.position = glider.position;
        gliderRotation = glider.rotation;
    }

    protected override void Update() =>
        transform.rotation = QuaternionMath.Slerp(transform.rotation, gliderRotation, Time.deltaTime * 0.5f);

    private static IEnumerator FadeIn(Transform effect, float radius)
    {
        float elapsed = 0f;
        while (elapsed < FadeInTime)
        {
            // Linear growth from zero: a radius of 30 shows as 15 after 0.75 s.
            float r = radius * elapsed / FadeInTime;
            effect.localScale = new Vector3(r, r, r);
            yield return null;
            elapsed += Time.deltaTime;
        }
        effect.localScale = new Vector3(radius, radius, radius);
    }

    private static IEnumerator FadeOut(GameObject effect)
    {
        var t = effect.transform;
        float r = t.localScale.X;
        float elapsed = 0f;
        while (elapsed < FadeOutTime)
        {
            // The shrunken r feeds the next step, so the fall is faster than linear: at 0.1 s
            // frames the factors 1, 2/3 and 1/3 leave r, 0.67r, then 0.22r.
            r = Mathf.Lerp(r, 0f, elapsed / FadeOutTime);
            t.localScale = new Vector3(r, r, r);
            yield return null;
            elapsed += Time.deltaTime;
        }
        t.localScale = Vector3.Zero;
        effect.SetActive(false);
    }
}
