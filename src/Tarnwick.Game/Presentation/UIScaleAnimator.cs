using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Presentation;

/// <summary>
/// Tweens the element's local scale: popups that grow in, buttons that pulse. A receiver set with
/// <see cref="SetCompleteEvent"/> hears of every finished pass, with this animator's object as argument.
/// </summary>
public sealed class UIScaleAnimator : TweenAnimator<Vector3>
{
    public UIAnimatorEase ease;

    private GameObject? completeReceiver;
    private string? message;

    public UIScaleAnimator() => initValue = Vector3.One;

    public void PrepareAnimation() => Prepare();

    /// <summary>After every pass <paramref name="message"/> goes to <paramref name="receiver"/>; null stops it.</summary>
    public void SetCompleteEvent(GameObject? receiver, string? message)
    {
        completeReceiver = receiver;
        this.message = message;
    }

    private protected override Vector3 Bind() => transform.localScale;

    private protected override void Write(Vector3 value) => transform.localScale = value;

    private protected override Vector3 Lerp(Vector3 from, Vector3 to, float factor) => Vector3.Lerp(from, to, factor);

    private protected override float Ease(float t) => Eased((int)ease, t);

    private protected override void OnPassFinished()
    {
        if (completeReceiver && !string.IsNullOrEmpty(message))
            completeReceiver!.SendMessage(message, gameObject);
    }
}
