/*
 * Turns a course's spline points into fractions of its length and uses them to place markers and a
 * handle between two heights read in Awake. Init fills the lists distances and distancesPrc, in
 * which entry k describes the stretch from point k - 1 to point k, and Update reads both through
 * distanceIndex, the stretch the glider is on. Awake has to run before Init, because Y works from
 * the heights it reads. OnRestart belongs before Init too: it dims every marker, while Init lights
 * those already reached.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Animation = Tarnwick.Engine.Animation.Animation;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The course bar: a marker per chapter boundary, a handle that climbs from the start (bottom)
/// to the finish icon (top) as the glider flies, and the speed and distance read-outs.
/// </summary>
public sealed class ProgressFlightPanelController : Behaviour
{
    public RectTransform? progressHandle;
    public RectTransform? finishIcon;
    public GameObject? checkpointAnimation;
    public GameObject[] checkpoints = [];
    public Color activeChapterColor = new(1f, 0.76f, 0.27f);
    public Color inactiveChapterColor = new(1f, 1f, 1f, 0.55f);
    public Text? tfSpeed;
    public Text? tfDistanceMeters;
    public Text? tfDistanceKilometers;

    [NonSerialized] public float initHandlePosition;
    [NonSerialized] public float maxHandlePosition;
    [NonSerialized] public Vector3 startPos, endPos;
    [NonSerialized] public float totalDistance;
    [NonSerialized] public List<BezierPath> points = new();
    [NonSerialized] public int levelChecked;
    /// <summary>
    /// Length of each stretch, with a leading 0 so that entry k ends at point k. Points 100, 200
    /// and 100 apart give 0, 100, 200, 100 here and 0, 0.25, 0.75, 1 in distancesPrc.
    /// </summary>
    [NonSerialized] public readonly List<float> distances = new();
    [NonSerialized] public readonly List<float> distancesPrc = new();
    /// <summary>
    /// Starts at 1 because entry 0 is the start itself and Update looks back to k - 1.
    /// </summary>
    [NonSerialized] public int distanceIndex = 1;
    [NonSerialized] public LevelController? levelController;
    [NonSerialized] public GameplayMainCanvas? gameplayMainCanvas;
    /// <summary>
    /// No real speed equals this start value, so the first reading gets written.
    /// </summary>
    [NonSerialized] private int shownSpeed = int.MinValue;
    [NonSerialized] private long shownMetres = long.MinValue;

    protected override void Awake()
    {
        if (progressHandle != null)
            initHandlePosition = progressHandle.anchoredPosition.Y;
        if (finishIcon != null)
            maxHandlePosition = finishIcon.anchoredPosition.Y;
        // The search begins at the parent, and the panel then hands itself to the canvas it found.
        gameplayMainCanvas = transform.parent?.gameObject.GetComponentInParent<GameplayMainCanvas>();
        gameplayMainCanvas?.OnSetProgressFlightPanelControllerReference(this);
    }

    /// <summary>
    /// Linear from the start height at 0 to the finish height at 1. With heights -200 and 200, a
    /// fraction of 0.25 gives -100.
    /// </summary>
    private float Y(float fraction) => initHandlePosition - fraction * (initHandlePosition - maxHandlePosition);

    public void Init(LevelController controller)
    {
        levelController = controller;
        levelChecked = controller.GetCurrentChapter();
        points = controller.GetPathSplinePoints();
        distances.Clear();
        distancesPrc.Clear();
        totalDistance = 0f;
        // Without points the lists stay empty, and Update then leaves the handle where it is.
        if (points.Count == 0)
            return;
        startPos = points[0].position;
        endPos = points[^1].position;
        // The full length is needed first, since each marker's place below is a share of it.
        for (int i = 0; i + 1 < points.Count; i++)
            totalDistance += Vector3.Distance(points[i + 1].position, points[i].position);
        distances.Add(0f);
        distancesPrc.Add(0f);
        float sum = 0f;
        // Stops before the last stretch, which ends at the finish icon and has no marker. Four
        // points make two passes, for the two inner boundaries.
        for (int i = 0; i + 1 < points.Count - 1; i++)
        {
            float d = Vector3.Distance(points[i + 1].position, points[i].position);
            distances.Add(d);
            sum += d;
            // A course whose points all coincide has length 0; its boundaries then fall to the
            // start instead of dividing by zero.
            float f = totalDistance > 0f ? sum / totalDistance : 0f;
            distancesPrc.Add(f);
            if (i < checkpoints.Length)
            {
                var marker = checkpoints[i].GetComponent<RectTransform>();
                if (marker != null)
                    marker.anchoredPosition = new Vector2(0f, Y(f));
                // Marker i stands at point i + 1, so starting in chapter 2 lights markers 0 and 1.
                if (i < levelChecked)
                    Highlight(i);
            }
            // Puts the handle straight on the boundary where the current chapter begins, so it
            // need not glide up from the bottom.
            if (i + 1 == levelChecked)
                SetHandle(Y(f));
        }
        // With a single stretch the loop above makes no pass, so the handle is set to the start
        // here.
        if (points.Count == 2)
            SetHandle(initHandlePosition);
        // The last stretch is what remains of the total, and its end is set to exactly 1 so that
        // rounding in the sum cannot leave the bar short of the finish.
        distances.Add(totalDistance - sum);
        distancesPrc.Add(1f);
        // Markers beyond this course's boundaries stay out of sight.
        for (int i = Math.Max(0, points.Count - 2); i < checkpoints.Length; i++)
            checkpoints[i].SetActive(false);
        // Shows markers again that an earlier Init with fewer points may have hidden.
        for (int i = 0; i < Math.Min(checkpoints.Length, Math.Max(0, points.Count - 2)); i++)
            checkpoints[i].SetActive(true);
    }

    private void SetHandle(float y)
    {
        if (progressHandle != null)
            progressHandle.anchoredPosition = new Vector2(0f, y);
    }

    public void OnRestart()
    {
        distanceIndex = 1;
        for (int i = 0; i < checkpoints.Length; i++)
            Mark(i, active: false);
        if (progressHandle != null)
            SetHandle(initHandlePosition);
    }

    private void Highlight(int index) => Mark(index, active: true);

    private void Mark(int index, bool active)
    {
        // As an unsigned number a negative index becomes huge, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)checkpoints.Length)
            return;
        var marker = checkpoints[index].transform;
        var number = marker.Find("ChapterNr")?.gameObject.GetComponent<Text>();
        if (number != null)
            number.color = active ? activeChapterColor : inactiveChapterColor;
        // The active state of this child is also what IsHighlighted reads back.
        marker.Find("Detail")?.gameObject.SetActive(active);
    }

    /// <summary>Whether marker <paramref name="index"/> shows its chapter as reached.</summary>
    public bool IsHighlighted(int index) =>
        (uint)index < (uint)checkpoints.Length && checkpoints[index].transform.Find("Detail")?.gameObject.activeSelf == true;

    protected override void Update()
    {
        var canvas = gameplayMainCanvas;
        if (canvas == null || canvas.gameplayController == null)
            return;
        // After the finish the read-outs keep their last values, while the handle below still
        // moves on.
        if (!canvas.GetGliderReachedFinish())
        {
            int speed = canvas.GetGliderSpeed();
            if (tfSpeed != null && speed != shownSpeed)
            {
                shownSpeed = speed;
                tfSpeed.text = HudNumbers.Text(speed);
            }
            long metres = HudNumbers.WholeMetres(canvas.GetGliderDistance());
            // Compared in whole metres, so movement within the same rounded metre leaves both
            // texts untouched.
            if (metres != shownMetres)
            {
                shownMetres = metres;
                var (km, m) = HudNumbers.Distance(metres);
                if (tfDistanceKilometers != null)
                    tfDistanceKilometers.text = km;
                if (tfDistanceMeters != null)
                    tfDistanceMeters.text = m;
            }
        }
        if (points.Count < 2 || distancesPrc.Count < 2)
            return;
        // Past the final stretch the index stays on it: the bar then rests at the finish.
        int k = Math.Min(distanceIndex, distancesPrc.Count - 1);
        var gliderAt = canvas.GetGliderCurrentPosition();
        // Measured in a straight line from the point where the stretch begins. The index moves on
        // by at most one stretch per frame, so after a start in a later chapter it catches up over
        // several frames.
        float d = Vector3.Distance(points[Math.Min(k - 1, points.Count - 1)].position, gliderAt);
        float f0 = distancesPrc[k - 1], f1 = distancesPrc[k], seg = distances[k];
        // The handle moves on with the distance; a marker lights only when its checkpoint is passed.
        if (d > seg && k < distancesPrc.Count - 1)
            distanceIndex++;
        // A stretch of length 0 is skipped, as the division below needs a positive length.
        if (progressHandle != null && seg > 0f)
        {
            // From 0.25 to 0.75 with 100 of 200 flown, the target is the height for 0.5. The cap
            // at 1 holds the handle at the boundary in the frame where the stretch is overshot.
            float target = Y(f0 + (f1 - f0) * MathF.Min(d / seg, 1f));
            float y = progressHandle.anchoredPosition.Y;
            // Covers a share of the remaining gap equal to the frame time, about 2 percent in a
            // 0.02 second frame, so the handle eases towards the target instead of jumping.
            progressHandle.anchoredPosition = new Vector2(0f, Mathf.Lerp(y, target, Time.deltaTime));
        }
    }

    public void ShowAnimationCheckpoint(int chapter)
    {
        // Chapters before the current one were already lit by Init, so they get no animation.
        if (levelController != null && chapter < levelController.GetCurrentChapter())
            return;
        Highlight(chapter);
        if (checkpointAnimation == null)
            return;
        checkpointAnimation.SetActive(true);
        var rect = checkpointAnimation.GetComponent<RectTransform>();
        // Only the height is taken from the marker; the animation keeps its own horizontal place.
        if (rect != null && (uint)chapter < (uint)checkpoints.Length && checkpoints[chapter].GetComponent<RectTransform>() is { } marker)
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, marker.anchoredPosition.Y);
        var animation = checkpointAnimation.GetComponent<Animation>();
        if (animation != null)
        {
            // Stopped before playing, so a checkpoint reached while the last animation still runs
            // starts it afresh.
            animation.Stop();
            animation.Play("CheckpointReach");
        }
    }
}
