using System.Collections;
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>
/// Electric machinery: the electric boost winds its animation down to a standstill (<see cref="TriggerType.Stop"/>)
/// or freezes it in its initial pose (<see cref="TriggerType.MoveToInitState"/>); after the boost it
/// starts again, and a level restart resets it.
/// </summary>
public class EnvironmentElectricTrigger : Behaviour
{
    /// <summary>Seconds a machine frozen in its initial pose waits before it runs again.</summary>
    public const float ReturnDelay = 1f;

    public TriggerType type = TriggerType.Stop;
    public ParticleSystem? particles;
    public AnimationDriver? animationDriver;
    /// <summary>How hard the machine is to stop: the wind-down lasts this divided by the boost's power.</summary>
    public int electricPower = 1;
    public float animTime = 1f;
    /// <summary>Seconds to wind back up to speed.</summary>
    public float resumeTime = 1f;
    public bool needEnableAfterBoost = true;

    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public bool isTriggerEnabled;
    [NonSerialized] public float currentTime;
    [NonSerialized] public float currentAnimationSpeed;
    [NonSerialized] public float boostPower;
    [NonSerialized] public float initParticleStartSize;
    [NonSerialized] public ParticleSystem.MainModule? particleMainModule;
    // Every effect of the machine, with its authored start size (lower and upper bound).
    [NonSerialized] private ParticleSystem[] effects = [];
    [NonSerialized] private Vector2[] initSizes = [];
    [NonSerialized] private Coroutine? stopRoutine;
    [NonSerialized] private Coroutine? resumeRoutine;

    protected override void Start()
    {
        if (particles != null)
        {
            particleMainModule = particles.main;
            initParticleStartSize = particleMainModule.startSize.constantMax;
            // Sparks may sit on moving parts and on the frame alike: all of them die down together.
            effects = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            initSizes = new Vector2[effects.Length];
            for (int i = 0; i < effects.Length; i++)
            {
                var size = effects[i].main.startSize;
                initSizes[i] = new Vector2(size.constantMin, size.constantMax);
            }
        }
        gameplayController = GameplayController.Find();
        if (gameplayController != null)
            gameplayController.OnLevelRestarted += OnRestartLevel;
    }

    protected override void OnDestroy()
    {
        if (gameplayController != null)
            gameplayController.OnLevelRestarted -= OnRestartLevel;
        gameplayController = null;
    }

    /// <summary>The speed the machine runs at when nobody stops it.</summary>
    private float NormalSpeed => animationDriver != null && animationDriver.animSpeed > AnimationDriver.UnsetSpeed ? animationDriver.animSpeed : 1f;

    public virtual void ElectricInBoost(float boostPower)
    {
        this.boostPower += boostPower;
        if (type == TriggerType.Stop)
        {
            if (!isTriggerEnabled)
                isTriggerEnabled = true;
            if (animationDriver != null)
            {
                currentTime = 0f;
                animTime = boostPower > 0f ? electricPower / boostPower : 0f;
                StopRoutine(ref resumeRoutine);
                StopRoutine(ref stopRoutine);
                stopRoutine = StartCoroutine(WindDown());
            }
        }
        else if (animationDriver != null)
        {
            CancelInvoke(nameof(ReturnToNormal));
            animationDriver.MoveToInitState(boostPower);
        }
    }

    public virtual void ElectricOutOfBoost()
    {
        if (needEnableAfterBoost && animationDriver != null)
        {
            if (type == TriggerType.MoveToInitState)
            {
                Invoke(nameof(ReturnToNormal), ReturnDelay);
            }
            else
            {
                currentTime = 0f;
                animTime = 1f;
                StopRoutine(ref stopRoutine);
                StopRoutine(ref resumeRoutine);
                resumeRoutine = StartCoroutine(WindUp());
            }
        }
        isTriggerEnabled = false;
        boostPower = 0f;
        animationDriver?.clearCrossFadeSpeed();
    }

    private void ReturnToNormal() => animationDriver?.MoveNormalState();

    public void OnRestartLevel()
    {
        StopRoutine(ref stopRoutine);
        StopRoutine(ref resumeRoutine);
        CancelInvoke(nameof(ReturnToNormal));
        isTriggerEnabled = false;
        boostPower = 0f;
        animationDriver?.Reset();
        ScaleParticles(1f);
    }

    private void StopRoutine(ref Coroutine? routine)
    {
        if (routine != null)
            StopCoroutine(routine);
        routine = null;
    }

    private IEnumerator WindDown()
    {
        var driver = animationDriver!;
        float start = driver.GetAnimationSpeed();
        float normal = NormalSpeed;
        while (driver.GetAnimationSpeed() > 0f)
        {
            currentTime += Time.deltaTime;
            float speed = animTime > 0f ? Mathf.Lerp(start, 0f, currentTime / animTime) : 0f;
            driver.SetAnimationSpeed(speed);
            ScaleParticles(speed / normal);
            if (speed <= 0f)
                break;
            yield return null;
        }
        driver.SetAnimationSpeed(0f);
        ScaleParticles(0f);
        stopRoutine = null;
    }

    private IEnumerator WindUp()
    {
        var driver = animationDriver!;
        float start = driver.GetAnimationSpeed();
        float normal = NormalSpeed;
        while (driver.GetAnimationSpeed() < normal)
        {
            currentTime += Time.deltaTime;
            float speed = resumeTime > 0f ? Mathf.Lerp(start, normal, currentTime / resumeTime) : normal;
            driver.SetAnimationSpeed(speed);
            ScaleParticles(speed / normal);
            if (speed >= normal)
                break;
            yield return null;
        }
        driver.SetAnimationSpeed(normal);
        ScaleParticles(1f);
        resumeRoutine = null;
    }

    /// <summary>Sparks shrink with the machine's speed: <paramref name="share"/> of the authored size.</summary>
    private void ScaleParticles(float share)
    {
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i])
                effects[i].main.startSize = new ParticleSystem.MinMaxCurve(initSizes[i].X * share, initSizes[i].Y * share);
        }
    }
}
