/*
 * Keeps the pose of each object in a parent-child tree as local values and works out world
 * matrices and rotations when they are read. Setters store local values and call MarkDirty, which
 * flags this node and its descendants; a world read calls Refresh, which brings the parents up to
 * date first and then combines them with the local pose. World setters convert into the parent's
 * space before storing. SetParent changes the links and can recompute the local values so the
 * object stays put in the world.
 */
using System.Numerics;

namespace Tarnwick.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are cached
/// and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();

    /// <summary>Counts re-parentings anywhere, so systems can skip work while the hierarchy stands still.</summary>
    internal static int hierarchyVersion;

    /// <summary>
    /// Grows whenever this transform's world pose may have changed since it was last read, so a
    /// system that remembers the value it saw can skip objects that stood still.
    /// </summary>
    internal int version;
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    /// <summary>
    /// Starts true, so the first world read computes the pose. A clean transform implies clean
    /// ancestors, because Refresh reads the parent before it clears this flag.
    /// </summary>
    private bool dirty = true;
    /// <summary>
    /// Separate from dirty, so the matrix inversion is paid for only when worldToLocalMatrix is
    /// read.
    /// </summary>
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionMath.ToEuler(localRot);
        set => localRotation = QuaternionMath.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            // The stored value is relative to the parent, so a world position goes through the
            // parent's inverse matrix: under an unrotated parent at (10, 0, 0) with scale 2, world
            // (14, 0, 0) is stored as (2, 0, 0).
            localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRot;
        }
        set
        {
            var normalized = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is inverse(parent) * world: a parent
            // turned 90 degrees about Y and a requested 120 about Y leave 30 about Y.
            localRot = parentTransform == null ? normalized : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * normalized);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionMath.ToEuler(rotation);
        set => rotation = QuaternionMath.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parentTransform == null ? localScl : parentTransform.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // A matrix flattened by a zero scale has no inverse; the identity is used then, so
                // inverse transforms return their input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                    worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = QuaternionMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = QuaternionMath.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPos = position;
        localRot = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = QuaternionMath.Euler(eulerDegrees);
        // Quaternion products apply the right factor first: localRot * delta turns about the
        // object's own axes, delta * rotation about the world axes.
        if (relativeTo == Space.Self)
            localRotation = localRot * delta;
        else
            rotation = delta * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = QuaternionMath.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
            localRotation = localRot * delta;
        else
            rotation = delta * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var delta = QuaternionMath.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, delta);
        rotation = delta * rotation;
    }

    /// <summary>Turns the forward axis towards a point; the up axis leans towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var direction = worldPosition - position;
        // Closer than about 0.000001 units there is no usable direction, so the rotation is left
        // as it is.
        if (direction.LengthSquared() < 1e-12f)
            return;
        rotation = QuaternionMath.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    /// <summary>A descendant by name or by path of names ("Count/CountText"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        // Each segment is matched against direct children only, taking the first match in sibling
        // order without backtracking. "Count/CountText" yields "Count" up to the slash at 5, then
        // "CountText" from 6, where no slash remains and the match is returned. An empty path or a
        // trailing slash looks for a child with an empty name.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.gameObject.name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so an object counts as a child of itself; SetParent relies on
        // that to refuse parenting an object to itself.
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parentTransform == null ? 0 : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null)
            return;
        var list = parentTransform.children;
        // Removing first shortens the list, so the clamp to Count lets a large index mean the end.
        // With A, B, C, moving A to 1 leaves B, C and gives B, A, C.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // SetParent removes each child from this list, so the loop walks a copy.
        foreach (var child in children.ToArray())
            child.SetParent(null, true);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/>. With <paramref name="worldPositionStays"/>
    /// the world pose is kept; otherwise the local values are kept and the world pose follows the parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        // This check and the next run before anything changes, so a refused call leaves the
        // hierarchy as it was. A cycle would make root and the other walks up the parents endless.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot parent '" + name + "' under its own descendant '" + newParent.name + "'.");
        var go = gameObject;
        if (newParent != null && newParent.gameObject.isAsset != go.isAsset)
            throw new InvalidOperationException("Cannot mix template assets and live objects in one hierarchy ('" + name + "' under '" + newParent.name + "').");

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            // Read before the links change, since these values depend on the old parent.
            worldPosition = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        hierarchyVersion++;
        newParent?.children.Add(this);
        // DontDestroyOnLoad marks the root of a hierarchy, so an object that gains a parent gives
        // up its own mark.
        if (newParent != null)
            go.survivesSceneLoads = false;

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPos = worldPosition;
                localRot = worldRotation;
                localScl = worldScale;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(worldPosition);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                var ps = newParent.lossyScale;
                // lossyScale is the componentwise product up the chain, so dividing by the
                // parent's share restores it: world scale 1 under a parent of scale 2 becomes 0.5.
                localScl = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, because the world pose now follows another
        // parent.
        MarkDirty();
        if (!go.isAsset)
            go.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Dividing by a parent scale near zero would give infinity, NaN or huge values; the world
    /// scale becomes the local one instead.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Descendants are always dirty when this one is, so the walk can stop here.
        if (dirty)
            return;
        dirty = true;
        // Grows on the change from clean to dirty, not on each write: three writes without a world
        // read between them add at most 1. A system that watches version must therefore read the
        // pose to see the next change.
        version++;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        // Vectors are multiplied from the left, so the factors act in reading order: scale,
        // rotation, translation. With scale 2, no rotation and position (10, 0, 0), the point (1,
        // 0, 0) becomes (12, 0, 0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform == null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        dirty = false;
        inverseDirty = true;
    }
}
