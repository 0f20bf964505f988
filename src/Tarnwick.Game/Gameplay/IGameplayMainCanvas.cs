using Brisalon;
using Tarnwick.Glider;

namespace Tarnwick.Gameplay;

/// <summary>What the level flow asks of the flight's HUD.</summary>
public interface IGameplayMainCanvas
{
    void OnSetMainCanvas(GameplayController controller);
    void OnRestart();
    void OnInitMainCanvas(GliderBaseController glider);
    void InitProgressFlightPanelController(LevelController levelController);
    void UpdateGoldInHud();
    void ShowRewardAnimation(Reward reward);
    /// <summary>Shows or hides the "too slow" warning; told every frame.</summary>
    void ShowLowSpeedWarning(bool show);
    /// <summary>Announces a checkpoint, or the finish gate, flown past outside it.</summary>
    void ShowMissedGate(bool finish);
    void ShowCheckpointAnimation(int chapterNumber, bool wasUnlocked);
    void DisplaySummaryScreen(bool finished);
    /// <summary>The summary of a flight that went on past a missed finish.</summary>
    void DisplayCourseEndedSummary();
    void OnCollectGold(int amount);
    bool GetTiltControl();
    float GetSensitivity();
    bool GetInvertAxisY();
}
