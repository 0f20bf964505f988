namespace Tarnwick.Gameplay;

/// <summary>Boost fuel; the glider fills every booster of the matching kind.</summary>
public sealed class FuelPickupController : PickupObjectController
{
}
