/*
 * Controls one glider at a time through its life in the sandbox. Launch clears away the previous
 * glider, creates and wires up a new one, and hands it to the camera; Start and the R key both go
 * through it. Update turns keys into calls on the glider and refreshes the read-out, while crash
 * and empty-tank events come back through OnCrashed and OnTankEmpty. The scene fills in the public
 * references before Start runs.
 */
using System.Globalization;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;

namespace Tarnwick.Content.Scenes;

/// <summary>
/// Runs the sandbox flight: launches a glider from the saved build, restarts on R, switches tilt
/// control on T, and keeps a small read-out of speed, distance and health.
/// </summary>
public sealed class SandboxFlight : Behaviour
{
    public const float ReadoutInterval = 0.25f;

    public BezierPath? start;
    public GameCamera? gameCamera;
    public ScreenLabel? readout;
    public ScreenLabel? notice;
    public ScreenLabel? hint;

    /// <summary>
    /// Null until a launch succeeds, and again after one that finds no template or start.
    /// </summary>
    [NonSerialized] public GliderBaseController? glider;
    [NonSerialized] public int crashNotices;
    [NonSerialized] private float nextReadout;
    /// <summary>
    /// Kept here and not only on the glider, so the choice carries over to the next launch.
    /// </summary>
    [NonSerialized] private bool tiltControl;

    protected override void Start()
    {
        if (hint != null)
            hint.localisationKey = "Sandbox.Hint";
        Launch();
    }

    /// <summary>A fresh glider at the start of the course; the old one, if any, is taken away first.</summary>
    public void Launch()
    {
        // Comes before the checks, so a launch that cannot go ahead leaves no old glider flying.
        RemoveGlider();
        var template = Resources.Load<GameObject>(Gliders.FlightGlider.TemplatePath);
        if (template == null || start == null)
            return;
        var go = Instantiate(template, start.transform.position, start.transform.rotation);
        glider = go.GetComponent<GliderBaseController>()!;
        glider.isTiltControl = tiltControl;
        glider.OnGliderCrashed += OnCrashed;
        var camera = gameCamera != null ? gameCamera.GetComponent<Camera>() : null;
        gameCamera?.OnRestartLevel();
        // The camera is reset before the spawn and given the glider after it, when the glider has
        // been set up.
        glider.OnSpawn(start, camera, needsToBeBuilt: true);
        gameCamera?.OnInitCamera(glider);
        // As the HUD will: a tank that runs dry lets go of its button.
        foreach (var part in glider.GetGliderBoostParts())
        {
            if (part.booster != null)
                part.booster.OnBoostFuelEmpty += OnTankEmpty;
        }
        crashNotices = 0;
        if (notice != null)
            notice.text = "";
        // Makes the next Update refresh the read-out without waiting out the interval.
        nextReadout = 0f;
    }

    private void RemoveGlider()
    {
        if (glider == null)
            return;
        // Unsubscribed before the teardown, so nothing that happens during it can be counted as a
        // crash.
        glider.OnGliderCrashed -= OnCrashed;
        glider.ResetBoosts();
        glider.DestroyParticlesPool();
        glider.DestroyTrail();
        Destroy(glider.gameObject);
        glider = null;
    }

    private void OnTankEmpty(BoostBaseController booster) => glider?.OnStopBooster(booster.boostType);

    private void OnCrashed(GliderBaseController crashed, bool onlySendAchievements)
    {
        // Counts each crash event, including those that only send achievements and show no notice.
        crashNotices++;
        if (!onlySendAchievements && notice != null)
            notice.localisationKey = "Sandbox.Crashed";
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R))
            Launch();
        if (Input.GetKeyDown(KeyCode.T) && glider != null)
        {
            tiltControl = !tiltControl;
            glider.OnSetTiltControl(tiltControl);
            // After a crash the notice is left alone, so switching tilt does not wipe the crash
            // message.
            if (notice != null && !glider.GetIsDestroyed())
            {
                notice.localisationKey = tiltControl ? "Sandbox.Tilt" : "";
                notice.text = "";
            }
            if (tiltControl)
                Invoke(nameof(ClearTiltNotice), 2f);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
            Application.Quit();
        if (glider != null && !glider.GetIsDestroyed())
        {
            // Boost lasts as long as the key is held: pressing starts it, releasing stops it.
            if (Input.GetKeyDown(KeyCode.Space))
                glider.OnStartBooster(BoostType.SpeedBoost);
            else if (Input.GetKeyUp(KeyCode.Space))
                glider.OnStopBooster(BoostType.SpeedBoost);
        }
        if (glider != null && readout != null && Time.time >= nextReadout)
        {
            nextReadout = Time.time + ReadoutInterval;
            // Health as a whole percentage, for example 45 of 60 gives 75; a maximum of 0 shows 0
            // instead of dividing by it.
            int health = glider.healthMax > 0f ? (int)MathF.Round(100f * glider.health / glider.healthMax) : 0;
            readout.text = string.Format(CultureInfo.InvariantCulture, Localisation.Get("Sandbox.Readout"),
                glider.GetCurrentSpeed(), (int)glider.GetCurrentDistance(), health);
        }
    }

    private void ClearTiltNotice()
    {
        // Clears only the tilt message, since a crash may have replaced it during the two seconds.
        if (notice != null && notice.localisationKey == "Sandbox.Tilt")
            notice.localisationKey = "";
    }
}
