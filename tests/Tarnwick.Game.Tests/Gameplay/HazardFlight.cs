/*
 * Sets up flights for hazard tests: Launch lays a baked two-point path, builds the glider from the
 * stored build and spawns it, and Place puts a hazard on its course. A GameWorld must exist first,
 * because templates and the save store come from it.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Gameplay;

/// <summary>The tutorial glider launched high up along a straight course of its own, for flying through hazards.</summary>
internal static class HazardFlight
{
    /// <summary>
    /// Never reset, so a glider's x depends on earlier launches; tests must measure from its own
    /// start position.
    /// </summary>
    private static int lanes;

    public static GliderBaseController Launch(GameWorld world, float speed = 18f)
    {
        float x = 150f * lanes++;
        var a = new GameObject("A").AddComponent<BezierPath>();
        var b = new GameObject("B").AddComponent<BezierPath>();
        a.transform.position = new Vector3(x, 300f, 0f);
        b.transform.position = new Vector3(x, 296f, 400f);
        a.controlPoint.tangentPos2 = new Vector3(0, 0, 100);
        b.controlPoint.tangentPos1 = new Vector3(0, 0, -100);
        // The points are linked both ways before BakePath runs on the first.
        a.controlPoint.nextPoints = new[] { b };
        b.controlPoint.prevPoints = new[] { a };
        a.BakePath(false);

        // The current build must be set before OnSpawn, which is asked to build the glider.
        CurrentGliderBuild.instance.OnSetCurrentBuild(world.Store.GetGliderBuild(0), world.Store.GetGliderCockpit(0));
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var glider = Object.Instantiate(template).GetComponent<GliderBaseController>()!;
        glider.Speed = speed;
        glider.OnSpawn(a, null, needsToBeBuilt: true);
        world.Host.Step();
        return glider;
    }

    /// <summary>A copy of a hazard template placed at <paramref name="position"/>.</summary>
    public static GameObject Place(string path, Vector3 position, Quaternion rotation)
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(path)!);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
