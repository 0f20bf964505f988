namespace Tarnwick.Gameplay;

/// <summary>Mends the glider and each of its parts, never beyond their maximum.</summary>
public sealed class HealthPackController : PickupObjectController
{
}
