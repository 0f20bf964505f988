using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.GameplayUI;

namespace Tarnwick.Tutorial;

/// <summary>In the tutorial level: completing the course finishes the guided first game.</summary>
public sealed class TutorialHelper : Behaviour, ILevelTutorial
{
    public SummaryPanelController? summaryPanelController;

    /// <summary>The tutorial level is the first course: it starts by showing how to steer.</summary>
    public bool TeachesControls => true;

    protected override void Start()
    {
        // The flight interface is made with the level; its summary is found once it exists.
        summaryPanelController ??= FindObjectsOfType<GameplayMainCanvas>(includeInactive: true).FirstOrDefault()?.summaryController;
        if (summaryPanelController != null)
            summaryPanelController.OnSummaryPanelFinished += OnSummaryPanelFinished;
        else
            Log.Warning("The tutorial level has no summary panel; finishing it will not end the tutorial.");
    }

    protected override void OnDestroy()
    {
        if (summaryPanelController != null)
            summaryPanelController.OnSummaryPanelFinished -= OnSummaryPanelFinished;
    }

    private void OnSummaryPanelFinished(bool isComplete)
    {
        if (isComplete)
            SaveGameController.instance.CleanAfterTutorial();
    }
}
