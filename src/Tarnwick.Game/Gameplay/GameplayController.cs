using System.Collections;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Tarnwick.Online;
using Tarnwick.Presentation;

namespace Tarnwick.Gameplay;

/// <summary>
/// Owns a run of a level: builds and launches the glider, counts tries, routes pause, restart,
/// menu and booster presses, reacts to checkpoints, the finish gate and the crash, and hands out
/// distance rewards during the flight. Level objects find it by the tag "GameplayController".
/// </summary>
public sealed class GameplayController : Behaviour
{
    public const string Tag = "GameplayController";
    public const string MenuScene = "MainMenu";

    /// <summary>Fired at the end of every (re)start; checkpoints, pickups and triggers re-arm on it.</summary>
    public event Action? OnLevelRestarted;

    /// <summary>Fired when the finish gate is passed.</summary>
    public event Action? OnLevelFinished;

    /// <summary>A fixed, pre-built glider, for scenes opened without the menu.</summary>
    public GameObject? gliderObject;
    /// <summary>A glider assembled from the player's current build.</summary>
    public GameObject? dynamicGliderObject;

    [NonSerialized] public GameCamera? gameCamera;
    [NonSerialized] public GameObject? currentGlider;
    [NonSerialized] public GliderBaseController? glider;
    [NonSerialized] public IGameplayMainCanvas? gameplayMainCanvas;
    [NonSerialized] public LevelController? levelController;
    [NonSerialized] public List<Reward> distanceRewards = new();
    [NonSerialized] public int tryCounter;
    [NonSerialized] public bool isGliderCrashed;

    /// <summary>The controller of the loaded level, found by its tag.</summary>
    public static GameplayController? Find() => GameObject.FindWithTag(Tag)?.GetComponent<GameplayController>();

    public GliderBaseController? GetCurrentGlider() => glider;

    public IGameplayMainCanvas? GetGameplayMainCanvas() => gameplayMainCanvas;

    private void RaiseRestarted() => OnLevelRestarted?.Invoke();

    private void RaiseFinished() => OnLevelFinished?.Invoke();
}
