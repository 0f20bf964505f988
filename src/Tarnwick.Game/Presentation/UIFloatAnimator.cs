using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Lets an element drift around where it was placed: along smooth noise, or on a circle-like path
/// whose phases grow by the speeds every frame.
/// </summary>
public sealed class UIFloatAnimator : Behaviour
{
    public bool autoStart;
    public bool usePerlinNoise;
    public float rangeX;
    public float rangeY;
    public float speedX = 1f;
    public float speedY = 1f;

    [NonSerialized] private RectTransform? rect;
    [NonSerialized] private Vector2 startPosition;
    [NonSerialized] private bool playing;
    [NonSerialized] private float phaseX;
    [NonSerialized] private float phaseY;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        startPosition = rect.anchoredPosition;
    }

    protected override void Start()
    {
        if (autoStart)
            StartAnimation();
    }

    public void StartAnimation() => playing = true;

    /// <summary>Stops and puts the element back where it was placed.</summary>
    public void StopAnimation()
    {
        playing = false;
        phaseX = phaseY = 0f;
        if (rect != null)
            rect.anchoredPosition = startPosition;
    }

    protected override void Update()
    {
        if (!playing || rect == null)
            return;
        var p0 = startPosition;
        if (usePerlinNoise)
        {
            float time = Time.time;
            float x = p0.X + Mathf.PerlinNoise((p0.X + time) * speedX, 0f) * rangeX;
            float y = p0.Y + Mathf.PerlinNoise(0f, (p0.Y + time) * speedY) * rangeY;
            rect.anchoredPosition = new Vector2(x, y);
            return;
        }
        // Per frame, not per second: the motion is tuned to the frame rate it was designed at.
        phaseX += speedX;
        phaseY += speedY;
        rect.anchoredPosition = new Vector2(p0.X + rangeX * MathF.Cos(phaseX), p0.Y + rangeY * MathF.Sin(phaseY));
    }
}
