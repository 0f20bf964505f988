using System.Collections;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>Ease of a <see cref="UIScaleAnimator"/>; t is the elapsed share of the pass.</summary>
public enum UIAnimatorEase
{
    /// <summary>t</summary>
    LINEAR = 0,
    /// <summary>sin(t·π/2): fast start, soft landing.</summary>
    EASEOUT = 1,
    /// <summary>1 − cos(t·π/2): soft start.</summary>
    EASEIN = 2,
}

/// <summary>Ease of a <see cref="TransformRotationAnimator"/>; the same curves as <see cref="UIAnimatorEase"/>.</summary>
public enum TransformAnimatorEase
{
    LINEAR = 0,
    EASEOUT = 1,
    EASEIN = 2,
}

/// <summary>
/// Tweens one property of its object from <see cref="valueFrom"/> to <see cref="valueTo"/> in
/// passes of <see cref="timeInSeconds"/>. After a pass it can play one backward pass
/// (<see cref="isReverse"/>), go back and forth for ever (<see cref="isReverseLoop"/>) or snap back
/// to the value it was prepared with (<see cref="isLoop"/>).
/// </summary>
/// <remarks>
/// Each started pass first waits <see cref="delay"/>; passes that follow a finished one do not.
/// Once the first pass after <see cref="StartAnimation"/> has finished,
/// <see cref="StartReverseAnimation"/> may play it backwards once (a popup closing the way it opened).
/// </remarks>
public abstract class TweenAnimator<T> : Behaviour where T : struct
{
    public T valueFrom;
    public T valueTo;
    public float timeInSeconds;
    public float delay;
    public bool isReverse = true;
    public bool isReverseLoop;
    public bool isLoop;
    public bool autoStart;
    /// <summary>Runs on real time, so a fade in a paused menu still plays.</summary>
    public bool useUnscaledTime;

    [NonSerialized] private T tempValueFrom;
    [NonSerialized] private T tempValueTo;
    [NonSerialized] private protected T initValue;
    [NonSerialized] private float currentAnimationTime;
    [NonSerialized] private bool isReverseMoving;
    [NonSerialized] private bool isGoingToComplete;
    [NonSerialized] private bool isReverseAllowed;
    [NonSerialized] private Coroutine? running;
    // A pass that sees another number was stopped or replaced, possibly by a handler of its own notice.
    [NonSerialized] private int generation;

    protected override void Awake() => Prepare();

    protected override void Start()
    {
        if (autoStart)
            StartAnimation();
        if (isLoop && (isReverse || isReverseLoop))
            isReverse = isReverseLoop = false;
    }

    /// <summary>Resets, then plays from <see cref="valueFrom"/> after the delay.</summary>
    public void StartAnimation()
    {
        ResetAnimation();
        Halt();
        isGoingToComplete = true;
        isReverseAllowed = false;
        Run();
    }

    /// <summary>Plays the prepared values backwards, once per finished <see cref="StartAnimation"/>.</summary>
    public void StartReverseAnimation()
    {
        if (!isReverseAllowed)
            return;
        isReverseAllowed = false;
        Halt();
        valueFrom = tempValueTo;
        valueTo = tempValueFrom;
        currentAnimationTime = -delay;
        Run();
    }

    /// <summary>Stops and puts the property back to its prepared value.</summary>
    public void StopAnimation()
    {
        Halt();
        ResetAnimation();
    }

    /// <summary>Finds the driven property and remembers it and the authored values.</summary>
    private protected void Prepare()
    {
        initValue = Bind();
        tempValueFrom = valueFrom;
        tempValueTo = valueTo;
    }

    /// <summary>Finds the property this animator drives and returns its value.</summary>
    private protected abstract T Bind();

    /// <summary>Sets the property to a value of a running pass.</summary>
    private protected abstract void Write(T value);

    /// <summary>Puts the property back to its prepared value.</summary>
    private protected virtual void Restore(T value) => Write(value);

    private protected abstract T Lerp(T from, T to, float factor);

    private protected virtual float Ease(float t) => t;

    /// <summary>Whether a pass ends by setting <see cref="valueTo"/> exactly.</summary>
    private protected virtual bool landsOnValueTo => true;

    private protected virtual void OnPassStarting() { }

    /// <summary>After every pass, before its state is updated.</summary>
    private protected virtual void OnPassFinished() { }

    /// <summary>Once, after the first pass that followed <see cref="StartAnimation"/>.</summary>
    private protected virtual void OnFirstPassFinished() { }

    private protected static float Eased(int kind, float t) => kind switch
    {
        1 => MathF.Sin(t * MathF.PI * 0.5f),
        2 => 1f - MathF.Cos(t * MathF.PI * 0.5f),
        _ => t,
    };

    private void ResetAnimation()
    {
        valueFrom = tempValueFrom;
        valueTo = tempValueTo;
        currentAnimationTime = -delay;
        isReverseMoving = false;
        Restore(initValue);
    }

    private void Run()
    {
        int id = ++generation;
        var routine = StartCoroutine(Passes(id));
        if (id == generation)
            running = routine;
    }

    private void Halt()
    {
        generation++;
        if (running != null)
        {
            StopCoroutine(running);
            running = null;
        }
    }

    private IEnumerator Passes(int id)
    {
        OnPassStarting();
        while (true)
        {
            if (currentAnimationTime >= timeInSeconds)
            {
                if (landsOnValueTo)
                    Write(valueTo);
                if (!Finish(id))
                {
                    if (id == generation)
                        running = null;
                    yield break;
                }
                OnPassStarting();
                // A pass of no length would otherwise go round without ever letting a frame pass.
                if (!(timeInSeconds > 0f))
                    yield return null;
                continue;
            }
            currentAnimationTime += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            if (currentAnimationTime >= 0f)
            {
                float t = timeInSeconds > 0f ? currentAnimationTime / timeInSeconds : 1f;
                Write(Lerp(valueFrom, valueTo, Mathf.Clamp01(Ease(t))));
            }
            yield return null;
        }
    }

    /// <summary>Ends a pass; true when another one follows at once.</summary>
    private bool Finish(int id)
    {
        OnPassFinished();
        if (id != generation)
            return false;
        currentAnimationTime = 0f;
        if (isGoingToComplete)
        {
            isGoingToComplete = false;
            isReverseAllowed = true;
            OnFirstPassFinished();
            if (id != generation)
                return false;
        }
        if (isReverse || isReverseLoop)
        {
            (valueFrom, valueTo) = (valueTo, valueFrom);
            if (isReverseLoop)
                return true;
            if (!isReverseMoving)
            {
                isReverseMoving = true;
                return true;
            }
            return false;
        }
        if (isLoop)
            ResetAnimation();
        return false;
    }
}
