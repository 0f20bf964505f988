using Tarnwick.Engine;

namespace Tarnwick.Menu;

/// <summary>The hangar camera: turns drags, pinches and taps into the hub's actions on each floor.</summary>
public sealed class MainMenuCamera : Behaviour
{
    public const string StateParameter = "CameraState";
    public const string TopIdleState = "CameraTopFloorIdle";
    public const string BottomIdleState = "CameraBottomFloorIdle";
}

/// <summary>Reports the camera animator's entered states to the camera as <see cref="CameraMenuStates"/>.</summary>
public sealed class MainMenuCameraEvents : Behaviour
{
}
