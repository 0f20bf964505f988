using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Glider;

namespace Tarnwick.Content.Levels;

/// <summary>
/// The guide path network of a level file as plain data: links with their defaults filled in,
/// headings and handles, and every segment baked by the same rule the nodes use. The builder
/// creates the nodes from it; the validator and object placement read it without a scene.
/// </summary>
public sealed class LevelNetwork
{
    public sealed class Node
    {
        public required string name;
        public required string pathName;
        /// <summary>Index in the file: paths[pathIndex].nodes[index].</summary>
        public int pathIndex;
        public int index;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Vector3 handleIn;
        public Vector3 handleOut;
        public bool active = true;
        public Vector3? trigger;
        public List<string> nextNames = new();
        public List<Node> next = new();
        public List<Node> prev = new();
        /// <summary>One baked segment per resolved next node; empty when the node is inactive.</summary>
        public List<BezierPath.BezierBakedPoint[]> segments = new();
    }

    public readonly Dictionary<string, Node> nodes = new(StringComparer.Ordinal);
    public readonly List<Node> ordered = new();
    /// <summary>Names listed twice, and next names that match no node, for the validator.</summary>
    public readonly List<(Node node, string missing)> unknownNext = new();
    public readonly List<Node> duplicates = new();

    public LevelNetwork(LevelFile file)
    {
        for (int p = 0; p < file.paths.Count; p++)
        {
            var path = file.paths[p];
            for (int i = 0; i < path.nodes.Count; i++)
            {
                var entry = path.nodes[i];
                var node = new Node
                {
                    name = entry.name,
                    pathName = path.name,
                    pathIndex = p,
                    index = i,
                    position = LevelVectors.Vector3(entry.position),
                    active = entry.active,
                    trigger = entry.trigger is { Length: >= 3 } t ? new Vector3(t[0], t[1], t[2]) : entry.trigger is { Length: 1 } u ? new Vector3(u[0]) : null,
                };
                if (entry.next != null)
                    node.nextNames.AddRange(entry.next);
                else if (i + 1 < path.nodes.Count)
                    node.nextNames.Add(path.nodes[i + 1].name);
                if (!nodes.TryAdd(node.name, node))
                    duplicates.Add(node);
                ordered.Add(node);
            }
        }
        foreach (var node in ordered)
        {
            foreach (var name in node.nextNames)
            {
                if (nodes.TryGetValue(name, out var next))
                {
                    node.next.Add(next);
                    next.prev.Add(node);
                }
                else
                {
                    unknownNext.Add((node, name));
                }
            }
        }
        foreach (var node in ordered)
        {
            var entry = file.paths[node.pathIndex].nodes[node.index];
            node.rotation = entry.heading is { Length: >= 3 } h ? QuaternionMath.Euler(h[0], h[1], h[2]) : AutoHeading(node);
            float ahead = node.next.Count > 0 ? Vector3.Distance(node.position, node.next[0].position) : 0f;
            float behind = node.prev.Count > 0 ? Vector3.Distance(node.position, node.prev[0].position) : ahead;
            if (node.next.Count == 0)
                ahead = behind;
            node.handleIn = entry.@in is { Length: >= 3 } hi ? LevelVectors.Vector3(hi) : new Vector3(0f, 0f, -behind / 3f);
            node.handleOut = entry.@out is { Length: >= 3 } ho ? LevelVectors.Vector3(ho) : new Vector3(0f, 0f, ahead / 3f);
        }
        foreach (var node in ordered)
            Bake(node);
    }

    /// <summary>Along the chord from the previous node to the next: the tangent of a smooth curve through both.</summary>
    private static Quaternion AutoHeading(Node node)
    {
        Vector3 direction = Vector3.Zero;
        if (node.next.Count > 0)
            direction += SafeNormalize(node.next[0].position - node.position);
        if (node.prev.Count > 0)
            direction += SafeNormalize(node.position - node.prev[0].position);
        return direction.LengthSquared() > 1e-8f ? QuaternionMath.LookRotation(direction) : Quaternion.Identity;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;

    private static Vector3 World(Node node, Vector3 local) => node.position + Vector3.Transform(local, node.rotation);

    /// <summary>The node's baking: nothing for an inactive node, otherwise one segment per next node.</summary>
    private static void Bake(Node node)
    {
        node.segments.Clear();
        if (!node.active)
            return;
        foreach (var next in node.next)
        {
            var samples = new BezierPath.BezierBakedPoint[TDBezierPath.SamplesPerSegment];
            TDBezierPath.BakeSegment(node.position, World(node, node.handleOut), node.rotation,
                next.position, World(next, next.handleIn), next.rotation, samples);
            node.segments.Add(samples);
        }
    }

    public static float Length(BezierPath.BezierBakedPoint[] segment) => segment[^1].distance;

    /// <summary>
    /// The point <paramref name="distance"/> metres along the network from <paramref name="start"/>,
    /// always taking the first next node (a negative distance goes back along the first previous
    /// node); the end of the chain when it is shorter.
    /// </summary>
    public bool Locate(string start, float distance, out Vector3 position, out Vector3 forward)
    {
        position = default;
        forward = Vector3.UnitZ;
        if (!nodes.TryGetValue(start, out var node))
            return false;
        position = node.position;
        forward = Vector3.Transform(Vector3.UnitZ, node.rotation);
        int segment = 0;
        while (distance < 0f && node.prev.Count > 0)
        {
            var back = node.prev[0];
            int index = back.next.IndexOf(node);
            if (index < 0 || index >= back.segments.Count)
                break;
            distance += Length(back.segments[index]);
            node = back;
            segment = index;
        }
        for (int guard = 0; guard < 10000; guard++)
        {
            if (segment >= node.segments.Count)
                return true;
            var samples = node.segments[segment];
            float length = Length(samples);
            if (distance > length && node.next[segment].segments.Count > 0)
            {
                distance -= length;
                node = node.next[segment];
                segment = 0;
                continue;
            }
            distance = Math.Clamp(distance, 0f, length);
            for (int k = 1; k < samples.Length; k++)
            {
                if (distance <= samples[k].distance || k == samples.Length - 1)
                {
                    float span = samples[k].distance - samples[k - 1].distance;
                    float f = span > 1e-6f ? Mathf.Clamp01((distance - samples[k - 1].distance) / span) : 0f;
                    position = Vector3.Lerp(samples[k - 1].position, samples[k].position, f);
                    var d = samples[k].position - samples[k - 1].position;
                    if (d.LengthSquared() > 1e-8f)
                        forward = Vector3.Normalize(d);
                    return true;
                }
            }
            return true;
        }
        return true;
    }

    /// <summary>Polyline of every baked segment, for keeping scenery clear of the course.</summary>
    public List<Vector3> CoursePoints()
    {
        var points = new List<Vector3>();
        foreach (var node in ordered)
        {
            foreach (var segment in node.segments)
            {
                foreach (var sample in segment)
                    points.Add(sample.position);
            }
        }
        return points;
    }
}

/// <summary>Vectors as written in level files.</summary>
public static class LevelVectors
{
    public static Vector3 Vector3(float[]? v) => v switch
    {
        { Length: >= 3 } => new System.Numerics.Vector3(v[0], v[1], v[2]),
        { Length: 2 } => new System.Numerics.Vector3(v[0], v[1], 0f),
        { Length: 1 } => new System.Numerics.Vector3(v[0]),
        _ => System.Numerics.Vector3.Zero,
    };

    public static Vector3 Scale(float[]? v) => v switch
    {
        { Length: >= 3 } => new System.Numerics.Vector3(v[0], v[1], v[2]),
        { Length: 1 or 2 } => new System.Numerics.Vector3(v[0]),
        _ => System.Numerics.Vector3.One,
    };
}
