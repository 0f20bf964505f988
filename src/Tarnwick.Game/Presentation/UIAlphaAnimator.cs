using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Fades the element through its canvas group (added when it has none). With
/// <see cref="drawBefore"/> the element shows <see cref="TweenAnimator{T}.valueFrom"/> from the
/// moment it is prepared, so a fade-in never flashes fully visible first.
/// </summary>
public sealed class UIAlphaAnimator : TweenAnimator<float>
{
    public bool drawBefore = true;

    private GameObject? messageReceiver;
    private string? message;

    [NonSerialized] private CanvasGroup? group;

    public UIAlphaAnimator PrepareAnimation()
    {
        Prepare();
        return this;
    }

    /// <summary><paramref name="message"/> goes to <paramref name="receiver"/> once the first pass after a start has finished.</summary>
    public void SetMessageComplete(GameObject? receiver, string? message)
    {
        messageReceiver = receiver;
        this.message = message;
    }

    private protected override float Bind()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (drawBefore)
            group.alpha = valueFrom;
        return group.alpha;
    }

    private protected override void Write(float value)
    {
        if (group != null)
            group.alpha = value;
    }

    private protected override float Lerp(float from, float to, float factor) => from + (to - from) * factor;

    private protected override void OnFirstPassFinished()
    {
        if (messageReceiver && !string.IsNullOrEmpty(message))
            messageReceiver!.SendMessage(message);
    }
}
