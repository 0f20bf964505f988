using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// Turns its object in its own space: each frame by the change of the interpolated Euler angles,
/// which start from zero in every pass, so a pass turns it by about
/// <see cref="TweenAnimator{T}.valueTo"/> on top of wherever it stands. Resetting puts the
/// prepared angles back.
/// </summary>
public sealed class TransformRotationAnimator : TweenAnimator<Vector3>
{
    public TransformAnimatorEase ease;

    [NonSerialized] private Vector3 previous;

    public void PrepareAnimation() => Prepare();

    private protected override Vector3 Bind() => transform.localEulerAngles;

    private protected override void Write(Vector3 value)
    {
        transform.Rotate(value - previous, Space.Self);
        previous = value;
    }

    private protected override void Restore(Vector3 value) => transform.localEulerAngles = value;

    private protected override Vector3 Lerp(Vector3 from, Vector3 to, float factor) => Vector3.Lerp(from, to, factor);

    private protected override float Ease(float t) => Eased((int)ease, t);

    private protected override bool landsOnValueTo => false;

    private protected override void OnPassStarting() => previous = Vector3.Zero;
}
