using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Camera-facing quads of one material in world space: everything one draw call shows. Quad k
/// owns vertices 4k to 4k+3 (corners clockwise seen from the camera), so one index pattern fits
/// every batch.
/// </summary>
internal sealed class EffectBatch
{
    public Material material = null!;
    public bool isTrail;
    public Vector3[] positions = new Vector3[64];
    public Vector3[] normals = new Vector3[64];
    public Vector2[] uv = new Vector2[64];
    public Color32[] colors = new Color32[64];
    public int quadCount;
    /// <summary>Middle of the members' bounds: where the batch sits among other see-through things.</summary>
    public Vector3 center;

    internal readonly List<ParticleSystem> particleMembers = new();
    internal readonly List<TrailRenderer> trailMembers = new();

    public int vertexCount => quadCount * 4;

    internal void Reset(Material m, bool trail)
    {
        material = m;
        isTrail = trail;
        quadCount = 0;
        particleMembers.Clear();
        trailMembers.Clear();
    }

    internal void Reserve(int quads)
    {
        int vertices = quads * 4;
        if (vertices <= positions.Length)
            return;
        int size = Math.Max(vertices, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref uv, size);
        Array.Resize(ref colors, size);
    }

    /// <summary>Adds a quad a-b-c-d with a at the picture's bottom-left and b at its top-left; u runs from uA to uB.</summary>
    internal void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normalA, Vector3 normalB, Color32 colourA, Color32 colourB, float uA, float uB)
    {
        int v = quadCount * 4;
        positions[v] = a;
        positions[v + 1] = b;
        positions[v + 2] = c;
        positions[v + 3] = d;
        normals[v] = normalA;
        normals[v + 1] = normalA;
        normals[v + 2] = normalB;
        normals[v + 3] = normalB;
        uv[v] = new Vector2(uA, 0f);
        uv[v + 1] = new Vector2(uA, 1f);
        uv[v + 2] = new Vector2(uB, 1f);
        uv[v + 3] = new Vector2(uB, 0f);
        colors[v] = colourA;
        colors[v + 1] = colourA;
        colors[v + 2] = colourB;
        colors[v + 3] = colourB;
        quadCount++;
    }
}

/// <summary>
/// Builds, for one camera, one batch per material of the visible particles and one per material
/// of the visible trails. Alpha-blended batches come out far to near inside; additive and opaque
/// ones need no order. Buffers are kept between frames, so steady frames allocate nothing.
/// </summary>
internal sealed class EffectBatcher
{
    private readonly List<EffectBatch> pool = new();
    private int used;
    private float[] keys = new float[256];
    private ParticleRef[] refs = new ParticleRef[256];
    private float[] trailKeys = new float[16];
    private TrailRenderer[] trailOrder = new TrailRenderer[16];

    private readonly record struct ParticleRef(ParticleSystem system, int index);

    public int Count => used;

    public EffectBatch this[int index] => pool[index];

    public void Build(CameraView view)
    {
        used = 0;
        var t = view.camera.transform;
        var eye = t.position;
        var right = t.right;
        var up = t.up;
        var toCamera = -t.forward;

        var systems = view.visibleParticles;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            Find(ps.material ?? ParticleSystem.defaultMaterial, trail: false).particleMembers.Add(ps);
        }
        var trails = view.visibleTrails;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            Find(trail.material ?? TrailRenderer.defaultMaterial, trail: true).trailMembers.Add(trail);
        }

        for (int b = 0; b < used; b++)
        {
            var batch = pool[b];
            if (batch.isTrail)
                FillTrails(batch, eye, right);
            else
                FillParticles(batch, eye, right, up, toCamera);
        }
    }

    private EffectBatch Find(Material material, bool trail)
    {
        for (int i = 0; i < used; i++)
        {
            var existing = pool[i];
            if (existing.material == material && existing.isTrail == trail)
                return existing;
        }
        if (used == pool.Count)
            pool.Add(new EffectBatch());
        var batch = pool[used++];
        batch.Reset(material, trail);
        return batch;
    }

    private void FillParticles(EffectBatch batch, Vector3 eye, Vector3 right, Vector3 up, Vector3 toCamera)
    {
        var members = batch.particleMembers;
        int total = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            total += members[i].count;
            min = Vector3.Min(min, members[i].worldBounds.min);
            max = Vector3.Max(max, members[i].worldBounds.max);
        }
        batch.center = (min + max) * 0.5f;
        batch.Reserve(total);

        if (batch.material.blendMode != BlendMode.Transparent)
        {
            for (int i = 0; i < members.Count; i++)
            {
                var ps = members[i];
                var particles = ps.particles;
                for (int k = 0; k < ps.count; k++)
                    AddParticle(batch, ps, particles[k], right, up, toCamera);
            }
            return;
        }

        // Alpha blending needs the far ones first, across every system of the material.
        if (keys.Length < total)
        {
            keys = new float[Math.Max(total, keys.Length * 2)];
            refs = new ParticleRef[keys.Length];
        }
        int n = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var ps = members[i];
            var particles = ps.particles;
            for (int k = 0; k < ps.count; k++)
            {
                keys[n] = -Vector3.DistanceSquared(eye, ps.WorldPosition(particles[k]));
                refs[n++] = new ParticleRef(ps, k);
            }
        }
        Array.Sort(keys, refs, 0, n);
        for (int i = 0; i < n; i++)
        {
            var r = refs[i];
            AddParticle(batch, r.system, r.system.particles[r.index], right, up, toCamera);
        }
        Array.Clear(refs, 0, n);
    }

    private static void AddParticle(EffectBatch batch, ParticleSystem ps, in ParticleSystem.Particle particle, Vector3 right, Vector3 up, Vector3 toCamera)
    {
        var centre = ps.WorldPosition(particle);
        float half = ps.SizeOf(particle) * 0.5f;
        var r = right * half;
        var u = up * half;
        var colour = ps.ColorOf(particle).ToColor32();
        // Bottom-left, top-left, top-right, bottom-right: clockwise seen from the camera, so
        // (b − a) × (c − a) = up × right points back at it.
        batch.Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u, toCamera, toCamera, colour, colour, 0f, 1f);
    }

    private void FillTrails(EffectBatch batch, Vector3 eye, Vector3 fallbackSide)
    {
        var members = batch.trailMembers;
        int total = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            total += members[i].RibbonLength - 1;
            min = Vector3.Min(min, members[i].worldBounds.min);
            max = Vector3.Max(max, members[i].worldBounds.max);
        }
        batch.center = (min + max) * 0.5f;
        batch.Reserve(total);

        int n = members.Count;
        if (trailKeys.Length < n)
        {
            trailKeys = new float[Math.Max(n, trailKeys.Length * 2)];
            trailOrder = new TrailRenderer[trailKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            trailOrder[i] = members[i];
            trailKeys[i] = -Vector3.DistanceSquared(eye, members[i].worldBounds.center);
        }
        if (batch.material.blendMode == BlendMode.Transparent)
            Array.Sort(trailKeys, trailOrder, 0, n);
        for (int i = 0; i < n; i++)
            AddRibbon(batch, trailOrder[i], eye, fallbackSide);
        Array.Clear(trailOrder, 0, n);
    }

    /// <summary>One quad per segment; each corner pair spans the width across the trail, turned to face the camera.</summary>
    private static void AddRibbon(EffectBatch batch, TrailRenderer trail, Vector3 eye, Vector3 fallbackSide)
    {
        int length = trail.RibbonLength;
        var curve = trail.widthCurve;
        float multiplier = trail.widthMultiplier;
        var gradient = trail.colorGradient;

        var previous = trail.RibbonPoint(0, out float age);
        var current = previous;
        var next = trail.RibbonPoint(1, out float nextAge);
        Vector3 lastSide = default, lastNormal = default;
        Color32 lastColour = default;
        float lastAge = age;
        for (int i = 0; i < length; i++)
        {
            var tangent = next - previous;
            var toCamera = eye - current;
            var side = Vector3.Cross(tangent, toCamera);
            float sideLength = side.Length();
            // Seen end-on the ribbon has no good side; any fixed one hides the kink for a frame.
            side = sideLength > 1e-6f ? side / sideLength : fallbackSide;
            side *= curve.Evaluate(age) * multiplier * 0.5f;
            var normal = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : -fallbackSide;
            var colour = gradient.Evaluate(age).ToColor32();
            if (i > 0)
                batch.Quad(previous - lastSide, previous + lastSide, current + side, current - side, lastNormal, normal, lastColour, colour, lastAge, age);
            lastSide = side;
            lastNormal = normal;
            lastColour = colour;
            lastAge = age;

            previous = current;
            current = next;
            age = nextAge;
            if (i + 2 < length)
                next = trail.RibbonPoint(i + 2, out nextAge);
        }
    }
}
