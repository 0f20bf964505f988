/*
 * Drives an animator through its float parameters and its enabled flag. Awake finds the animator
 * and writes the authored offset and speed; later calls change the speed, freeze the animator by
 * disabling it, or bring it back through MoveNormalState or Reset. Parameter access is guarded by
 * HasParameter, so without an animator or a matching parameter, writes are silently dropped.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Glider;

/// <summary>Sets, freezes and restores the speed of an object's animation state machine (pickups, machinery).</summary>
public sealed class AnimationDriver : Behaviour
{
    public const string OffsetParameter = "Offset";
    public const string SpeedParameter = "Speed";
    /// <summary>An authored speed at or below this leaves the state machine's own speed alone.</summary>
    public const float UnsetSpeed = -95f;

    public float animOffset;
    /// <summary>
    /// The default of -100 lies below UnsetSpeed, so nothing is written; an authored 0 lies above
    /// it and is written.
    /// </summary>
    public float animSpeed = -100f;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public float crossFadeSpeed;
    [NonSerialized] private Coroutine? animationRoutine;

    protected override void Awake()
    {
        // The lookup comes first because SetFloat drops values while animator is null.
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        SetFloat(OffsetParameter, animOffset);
        ApplyAuthoredSpeed();
    }

    private void ApplyAuthoredSpeed()
    {
        if (animSpeed > UnsetSpeed)
            SetFloat(SpeedParameter, animSpeed);
    }

    private bool HasParameter(string name)
    {
        if (animator == null)
            return false;
        var list = animator.parameters;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].name == name)
                return true;
        }
        return false;
    }

    private void SetFloat(string name, float value)
    {
        // A true result implies a non-null animator, which is what justifies the `!`.
        if (HasParameter(name))
            animator!.SetFloat(name, value);
    }

    public void SetAnimationSpeed(float speed) => SetFloat(SpeedParameter, speed);

    /// <summary>
    /// A result of 0 can also mean that the animator or parameter is missing.
    /// </summary>
    public float GetAnimationSpeed() => HasParameter(SpeedParameter) ? animator!.GetFloat(SpeedParameter) : 0f;

    /// <summary>Back to the authored speed, restarting the state machine from its default state.</summary>
    public void MoveNormalState()
    {
        if (animationRoutine != null)
            StopCoroutine(animationRoutine);
        animationRoutine = null;
        crossFadeSpeed = 0f;
        ApplyAuthoredSpeed();
        if (animator != null)
        {
            // Toggling also ends a freeze left by MoveToInitState or OnStopAnimator.
            animator.enabled = false;
            animator.enabled = true;
        }
    }

    /// <summary>Freezes the machine in the pose 1 s into its current state.</summary>
    public void MoveToInitState(float speed)
    {
        if (animator == null)
            return;
        SetFloat(SpeedParameter, 1f);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        animator.PlayInFixedTime(state.shortNameHash, 0, 1f);
        // Evaluates the jump before the animator is disabled, so the frozen pose is the new one.
        animator.Update(Time.deltaTime);
        animator.enabled = false;
    }

    public void OnStopAnimator()
    {
        if (animator != null)
            animator.enabled = false;
    }

    /// <summary>
    /// Unlike MoveNormalState, this doesn't switch a running animator off first.
    /// </summary>
    public void Reset()
    {
        if (animator != null)
            animator.enabled = true;
        crossFadeSpeed = 0f;
        ApplyAuthoredSpeed();
    }

    public void clearCrossFadeSpeed() => crossFadeSpeed = 0f;
}
