namespace Tarnwick.GameplayUI;

/// <summary>What the flight's interface asks of a tutorial running in the level, which sits above it.</summary>
public interface ILevelTutorial
{
    /// <summary>The flight starts with the hint on how to steer.</summary>
    bool TeachesControls { get; }
}
