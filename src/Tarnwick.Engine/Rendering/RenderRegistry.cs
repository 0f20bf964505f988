using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>What can be drawn: enabled cameras, lights, renderers, particle systems, trails, screen panels and labels of the world.</summary>
internal sealed class RenderRegistry
{
    private static RenderRegistry? current;

    public static RenderRegistry Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (current == null || current.owner != runtime)
                current = new RenderRegistry(runtime);
            return current;
        }
    }

    private readonly EngineRuntime owner;

    private RenderRegistry(EngineRuntime owner) => this.owner = owner;

    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly RendererSet renderers = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<TrailRenderer> trails = new();
    public readonly List<ScreenLabel> labels = new();
    /// <summary>Kept sorted by sorting order; drawn before the labels.</summary>
    public readonly List<ScreenPanel> panels = new();

    public void AddCamera(Camera camera)
    {
        // Kept sorted by depth so drawing needs no sort per frame; equal depths keep their order.
        int i = cameras.Count;
        while (i > 0 && cameras[i - 1].depth > camera.depth)
            i--;
        cameras.Insert(i, camera);
    }

    /// <summary>Advances particles and trails by a frame of scaled time, after the objects have moved.</summary>
    public void SimulateEffects(float dt)
    {
        var gravity = PhysicsSystem.CurrentOrNull?.gravity ?? new Vector3(0f, -9.81f, 0f);
        for (int i = 0; i < particleSystems.Count; i++)
            particleSystems[i].Simulate(dt, gravity);
        for (int i = 0; i < trails.Count; i++)
            trails[i].Advance(dt);
    }

    /// <summary>Renderers seen by a camera: culling mask, per-layer distance and view volume.</summary>
    public void CollectVisible(Camera camera, List<MeshRenderer> visible)
    {
        visible.Clear();
        var test = new VisibilityTest(camera);
        var items = renderers.items;
        for (int i = 0; i < renderers.count; i++)
        {
            var r = items[i];
            if (r.mesh == null || r.material == null)
                continue;
            if (test.Sees(r.gameObject.layer, r.bounds))
                visible.Add(r);
        }
    }

    /// <summary>Particle systems with live particles and trails with a ribbon that a camera sees.</summary>
    public void CollectVisibleEffects(Camera camera, List<ParticleSystem> visibleParticles, List<TrailRenderer> visibleTrails)
    {
        visibleParticles.Clear();
        visibleTrails.Clear();
        var test = new VisibilityTest(camera);
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            if (ps.count > 0 && test.Sees(ps.gameObject.layer, ps.worldBounds))
                visibleParticles.Add(ps);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.RibbonLength >= 2 && test.Sees(trail.gameObject.layer, trail.worldBounds))
                visibleTrails.Add(trail);
        }
    }

    /// <summary>A camera's culling mask, layer distances and view volume, read once per collection.</summary>
    private readonly struct VisibilityTest
    {
        private readonly Plane p0, p1, p2, p3, p4, p5;
        private readonly Vector3 eye;
        private readonly int mask;
        private readonly float[] cull;

        public VisibilityTest(Camera camera)
        {
            Span<Plane> planes = stackalloc Plane[6];
            camera.GetFrustumPlanes(planes);
            (p0, p1, p2, p3, p4, p5) = (planes[0], planes[1], planes[2], planes[3], planes[4], planes[5]);
            eye = camera.transform.position;
            mask = camera.cullingMask;
            cull = camera.layerCullDistances;
        }

        public bool Sees(int layer, Bounds b)
        {
            layer &= 31;
            if ((mask & (1 << layer)) == 0)
                return false;
            float radius = b.extents.Length();
            if (cull.Length > layer && cull[layer] > 0f && Vector3.Distance(eye, b.center) - radius > cull[layer])
                return false;
            var c = b.center;
            return Plane.DotCoordinate(p0, c) >= -radius && Plane.DotCoordinate(p1, c) >= -radius
                && Plane.DotCoordinate(p2, c) >= -radius && Plane.DotCoordinate(p3, c) >= -radius
                && Plane.DotCoordinate(p4, c) >= -radius && Plane.DotCoordinate(p5, c) >= -radius;
        }
    }
}

/// <summary>An unordered set with O(1) add and remove through a slot stored on the renderer.</summary>
internal sealed class RendererSet
{
    public MeshRenderer[] items = new MeshRenderer[256];
    public int count;

    public void Add(MeshRenderer r)
    {
        if (r.registrySlot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        r.registrySlot = count;
        items[count++] = r;
    }

    public void Remove(MeshRenderer r)
    {
        int slot = r.registrySlot;
        if (slot < 0)
            return;
        var last = items[--count];
        items[slot] = last;
        last.registrySlot = slot;
        items[count] = null!;
        r.registrySlot = -1;
    }
}
