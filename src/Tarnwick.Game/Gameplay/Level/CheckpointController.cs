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

/// <summary>A chapter or challenge checkpoint across the course.</summary>
public sealed class CheckpointController : GliderTrigger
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
}

/// <summary>The finish gate: the camera swings to its finish shot and the summary follows.</summary>
public sealed class FinishGateController : GliderTrigger
{
    public Transform? finishCameraPosition;
    public float delayTime = 4f;
    public float finishAnimationTime = 3f;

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
