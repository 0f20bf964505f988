/*
 * Checks that instantiating a cube with a particle system and a trail registers the copy's
 * components beside the original's, and that destroying the original removes just its own entries.
 */
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Copies_of_live_renderers_and_effects_are_drawn_on_their_own()
    {
        using var world = new TestWorld();
        var original = GameObject.CreatePrimitive(PrimitiveType.Cube);
        original.AddComponent<ParticleSystem>();
        original.AddComponent<TrailRenderer>();
        var copy = Object.Instantiate(original);
        var registry = RenderRegistry.Current;
        Assert.Equal(2, registry.renderers.count);
        Assert.Equal(2, registry.particleSystems.Count);
        Assert.Equal(2, registry.trails.Count);

        Object.DestroyImmediate(original);
        Assert.Equal(1, registry.renderers.count);
        // The instance is compared as well as the count, since a count of one would also pass if
        // the destroyed original had been kept and the copy dropped.
        Assert.Same(copy.GetComponent<MeshRenderer>(), registry.renderers.items[0]);
        Assert.Same(copy.GetComponent<ParticleSystem>(), Assert.Single(registry.particleSystems));
        Assert.Same(copy.GetComponent<TrailRenderer>(), Assert.Single(registry.trails));
    }
}
