using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Content.Gliders;

/// <summary>
/// The flying glider a level creates for every start: the flight controller and its body. The
/// cockpit and parts are built into it from the player's build when it is launched.
/// </summary>
public static class FlightGlider
{
    public const string TemplatePath = "Glider";

    public static void Register(ContentRegistry registry) => registry.RegisterTemplate(TemplatePath, Build);

    private static GameObject Build()
    {
        var glider = new GameObject(TemplatePath) { tag = "Glider" };
        var controller = glider.AddComponent<GliderBaseController>();
        controller.Speed = 1f;
        controller.RotationSpeed = 9f;
        var body = glider.AddComponent<Rigidbody>();
        // Mass 2 halves what the force terms (gravity among them) do against the mass-free drag, settling steady glides near 17–19 units/s.
        body.mass = GliderBaseController.BodyMass;
        body.angularDrag = GliderBaseController.BodyAngularDrag;
        body.useGravity = false;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.sleepThreshold = 0f;
        // Grass and rock grip a landed glider: it skids to a stop rather than skating on.
        body.friction = GliderBaseController.BodyFriction;
        return glider;
    }
}
