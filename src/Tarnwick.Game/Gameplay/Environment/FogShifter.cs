/*
 * Blends the global fog settings and the main camera's background from their current values to
 * this volume's own when a glider enters. OnTriggerEnter starts the Shift coroutine, and
 * isFogShifting blocks further entries until it ends or OnRestartLevel stops it.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>An invisible volume that shifts the scene's fog (and the sky behind it) when a glider flies in.</summary>
public sealed class FogShifter : Behaviour
{
    public Color fogColor = new(0.78f, 0.86f, 0.93f);
    public float fogStartDistance = 20f;
    public float fogEndDistance = 400f;
    /// <summary>Seconds the shift takes.</summary>
    public float shiftTime = 0.1f;

    [NonSerialized] public bool isFogShifting;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] private Coroutine? shift;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isFogShifting || other.GetComponentInParent<GliderBaseController>() == null)
            return;
        mainCamera = Camera.main;
        shift = StartCoroutine(Shift());
    }

    /// <summary>Stops a running shift where it is; the fog is not put back.</summary>
    public void OnRestartLevel()
    {
        if (shift != null)
            StopCoroutine(shift);
        shift = null;
        // A stopped coroutine never reaches its own last lines, so the flag is cleared here;
        // otherwise the volume would ignore every later glider.
        isFogShifting = false;
    }

    private IEnumerator Shift()
    {
        isFogShifting = true;
        // The starting values are captured once, so each frame blends from a fixed point and not
        // from the previous frame's result.
        var startColor = RenderSettings.fogColor;
        float startNear = RenderSettings.fogStartDistance;
        float startFar = RenderSettings.fogEndDistance;
        var camera = mainCamera;
        var startBackground = camera != null ? camera.backgroundColor : startColor;
        float elapsed = 0f;
        while (true)
        {
            yield return null;
            // Tested before time is added, so the loop ends only after a frame has applied the
            // full target. With shiftTime 0.1 and frames of 0.04 s, p goes 0.4, 0.8, 1, and the
            // next frame leaves the loop.
            if (elapsed > shiftTime)
                break;
            elapsed += Time.deltaTime;
            float p = shiftTime > 0f ? Mathf.Clamp01(elapsed / shiftTime) : 1f;
            RenderSettings.fogColor = Color.Lerp(startColor, fogColor, p);
            RenderSettings.fogStartDistance = Mathf.Lerp(startNear, fogStartDistance, p);
            RenderSettings.fogEndDistance = Mathf.Lerp(startFar, fogEndDistance, p);
            if (camera)
                camera!.backgroundColor = Color.Lerp(startBackground, fogColor, p);
        }
        isFogShifting = false;
        shift = null;
    }
}
