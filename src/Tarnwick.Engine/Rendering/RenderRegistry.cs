using System.Numerics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Rendering;

/// <summary>What can be drawn: enabled cameras, lights, renderers, screen panels and labels of the world.</summary>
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

    /// <summary>Renderers seen by a camera: culling mask, per-layer distance and view volume.</summary>
    public void CollectVisible(Camera camera, List<MeshRenderer> visible)
    {
        visible.Clear();
        Span<Plane> planes = stackalloc Plane[6];
        camera.GetFrustumPlanes(planes);
        var eye = camera.transform.position;
        int mask = camera.cullingMask;
        var cull = camera.layerCullDistances;
        var items = renderers.items;
        for (int i = 0; i < renderers.count; i++)
        {
            var r = items[i];
            if (r.mesh == null || r.material == null)
                continue;
            int layer = r.gameObject.layer & 31;
            if ((mask & (1 << layer)) == 0)
                continue;
            var b = r.bounds;
            float radius = b.extents.Length();
            if (cull.Length > layer && cull[layer] > 0f && Vector3.Distance(eye, b.center) - radius > cull[layer])
                continue;
            bool inside = true;
            for (int p = 0; p < 6; p++)
            {
                if (Plane.DotCoordinate(planes[p], b.center) < -radius)
                {
                    inside = false;
                    break;
                }
            }
            if (inside)
                visible.Add(r);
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
