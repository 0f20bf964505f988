using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>Shared by the course triggers: only a glider counts, and only once per flight.</summary>
public abstract class GliderTrigger : Behaviour
{
    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public bool isChecked;

    /// <summary>Whether the trigger re-arms when the level restarts.</summary>
    protected virtual bool RearmsOnRestart => true;

    protected override void Start()
    {
        isChecked = false;
        gameplayController = GameplayController.Find();
        if (RearmsOnRestart && gameplayController != null)
            gameplayController.OnLevelRestarted += OnRestart;
    }

    protected override void OnDestroy()
    {
        if (gameplayController != null)
            gameplayController.OnLevelRestarted -= OnRestart;
    }

    public void OnRestart() => isChecked = false;

    /// <summary>The glider a collider belongs to; loose parts and thrown objects belong to none.</summary>
    public static GliderBaseController? GliderOf(Collider other) => other.GetComponentInParent<GliderBaseController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (isChecked || GliderOf(other) == null)
            return;
        OnGliderEntered();
    }

    protected abstract void OnGliderEntered();

    protected void PlayEffect() => GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Play();
}

/// <summary>
/// A trigger across the course that also notices the glider flying past it outside its volume:
/// crossing the plane of the gate (its forward axis points along the course) a little beyond its
/// depth, within reach to either side, counts as missing it.
/// </summary>
public abstract class CourseGate : GliderTrigger
{
    /// <summary>Metres past the gate's plane at which a glider that did not fly through has missed it.</summary>
    public const float MissMargin = 10f;
    /// <summary>Metres to either side within which crossing the plane counts as flying past this gate.</summary>
    public const float PassReach = 400f;

    [NonSerialized] public bool isMissed;
    [NonSerialized] private GliderBaseController? watched;
    [NonSerialized] private float lastAhead = float.NaN;
    [NonSerialized] private bool wasBehind;

    /// <summary>Where the glider is against the gate: metres ahead along the course (negative before it) and to the side.</summary>
    public (float ahead, float aside) Offset(Vector3 position)
    {
        var forward = transform.forward;
        forward = new Vector3(forward.X, 0f, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var offset = position - transform.position;
        offset.Y = 0f;
        float ahead = Vector3.Dot(offset, forward);
        return (ahead, (offset - forward * ahead).Length());
    }

    protected override void Update()
    {
        var glider = gameplayController?.GetCurrentGlider();
        if (glider == null || glider.GetIsDestroyed())
            return;
        if (glider != watched)
        {
            // A new flight: it has neither passed nor missed this gate yet.
            watched = glider;
            lastAhead = float.NaN;
            wasBehind = false;
            isMissed = false;
        }
        if (isChecked || glider.IsRunEnded)
            return;
        var (ahead, aside) = Offset(glider.transform.position);
        if (ahead < 0f && aside < PassReach)
            wasBehind = true;
        if (!isMissed && wasBehind && lastAhead < MissMargin && ahead >= MissMargin && aside < PassReach)
        {
            isMissed = true;
            OnGliderMissed();
        }
        lastAhead = ahead;
        if (isMissed)
            OnGliderBeyond(ahead);
    }

    protected abstract void OnGliderMissed();

    /// <summary>Every frame after a miss, with the metres the glider is past the gate's plane.</summary>
    protected virtual void OnGliderBeyond(float ahead) { }
}

/// <summary>A chapter or challenge checkpoint across the course.</summary>
public sealed class CheckpointController : CourseGate
{
    public ECheckpointType checkpointType = ECheckpointType.Chapter;
    /// <summary>The chapter this checkpoint completes (from 0).</summary>
    public int chapterNumber;

    protected override void OnGliderEntered()
    {
        isChecked = true;
        PlayEffect();
        gameplayController?.OnCheckpointChecked(checkpointType, chapterNumber);
    }

    protected override void OnGliderMissed() => gameplayController?.OnGateMissed(checkpointType, finish: false);
}

/// <summary>The finish gate: the camera swings to its finish shot and the summary follows.</summary>
public sealed class FinishGateController : CourseGate
{
    /// <summary>Metres past a missed finish at which the course ends.</summary>
    public const float CourseEndDistance = 250f;

    public Transform? finishCameraPosition;
    public float delayTime = 4f;
    public float finishAnimationTime = 3f;

    [NonSerialized] private bool courseEnded;

    protected override void OnGliderMissed()
    {
        courseEnded = false;
        gameplayController?.OnGateMissed(ECheckpointType.Chapter, finish: true);
    }

    protected override void OnGliderBeyond(float ahead)
    {
        if (courseEnded || ahead < CourseEndDistance)
            return;
        courseEnded = true;
        gameplayController?.OnCourseEnded();
    }

    protected override void OnGliderEntered()
    {
        isChecked = true;
        PlayEffect();
        gameplayController?.OnFinishGateChecked(finishCameraPosition, delayTime, finishAnimationTime);
    }
}

/// <summary>Sends a named event with a string to another scene object when the glider first flies in.</summary>
public sealed class LevelTriggerEvent : GliderTrigger
{
    public string targetObjectName = "";
    public string eventName = "";
    public string eventParam = "";

    protected override bool RearmsOnRestart => false;

    protected override void OnGliderEntered()
    {
        var target = GameObject.Find(targetObjectName);
        // A target that is not there yet leaves the trigger armed for the next pass.
        if (target == null)
            return;
        isChecked = true;
        target.SendMessage(eventName, eventParam);
    }
}

/// <summary>A designer's note on a scene object.</summary>
public sealed class CommentComponent : Component
{
    public string Comment = "";
}
