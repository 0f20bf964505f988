/*
 * Keeps the level flow apart from any concrete HUD: the void calls push glider, progress, gold,
 * reward and summary events outward, while the three getters hand tilt, sensitivity and inverted-Y
 * settings back to the caller.
 */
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
    void OnGliderSpeedChanged(int speed);
    void ShowCheckpointAnimation(int chapterNumber, bool wasUnlocked);
    void DisplaySummaryScreen(bool finished);
    void OnCollectGold(int amount);
    bool GetTiltControl();
    float GetSensitivity();
    bool GetInvertAxisY();
}
