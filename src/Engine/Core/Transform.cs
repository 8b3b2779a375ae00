/*
 * Places objects in a tree of transforms. Only the local position, rotation and scale are stored;
 * world values are worked out on each read by walking the parent links up to the root, and the
 * world setters convert back into the parent's space before writing the local property. The local
 * setters call ShowChange only when the value differs, so pose writes go through them, not the
 * fields. SetParent updates the parent link and both child lists together.
 */
using System.Numerics;

namespace Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    /// <summary>
    /// A default quaternion or scale is all zeros and would collapse every point, so both start at
    /// their identity.
    /// </summary>
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform _parent;

    // Every change of pose is a change on screen for whatever this object or its children draw.
    public Vector3 localPosition { get => _localPosition; set { if (value != _localPosition) { _localPosition = value; ShowChange(); } } }
    public Quaternion localRotation { get => _localRotation; set { if (value != _localRotation) { _localRotation = value; ShowChange(); } } }
    public Vector3 localScale { get => _localScale; set { if (value != _localScale) { _localScale = value; ShowChange(); } } }
    internal readonly List<Transform> children = new();

    public Transform parent { get => _parent; set => SetParent(value, true); }
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// This is the live list: re-parenting a child while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything changes, so a refused call leaves the tree intact. A loop would
        // keep every upward walk from ending.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // The world pose must be read while the old parent is still linked.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        // With worldPositionStays false no local value is written, so the setters would not report
        // the move.
        ShowChange();
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Persistence belongs to the root: a kept object moved under another root follows that root.
        if (newParent != null) gameObject.persistent = false;
    }

    /// <summary>
    /// A zero divisor returns the dividend, keeping results finite: Div(6, 2) is 3, Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : _parent.rotation * localRotation;
        // The right-hand quaternion applies first, so the parent's inverse on the left cancels its
        // turn when the getter multiplies it back.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    /// <summary>
    /// Multiplied axis by axis, ignoring rotations between the levels.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        // Each level scales, rotates, then moves. Unrotated, with scale 2 and position x = 5, a
        // local x of 1 becomes 2, then 7.
        for (var t = this; t != null; t = t._parent)
            p = t._localPosition + Vector3.Transform(p * t._localScale, t._localRotation);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes the outermost level first, then this one in reverse order: x = 7 becomes 2, then
        // 1.
        if (_parent != null) p = _parent.InverseTransformPoint(p);
        p -= localPosition;
        p = Vector3.Transform(p, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>World matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Row vectors are multiplied from the left, so the leftmost matrix applies first.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public void Translate(Vector3 d, Space space = Space.Self)
    {
        // The step follows the object's own axes but is measured in world units, unaffected by
        // scale.
        if (space == Space.Self) position += Vector3.Transform(d, rotation);
        else position += d;
    }

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    /// <summary>Turns by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Mathf.Euler(euler);
        if (space == Space.Self) localRotation = localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Turns about a world axis through a world point, by degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // The axis needs a non-zero length, or normalizing gives NaN.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public Transform Find(string childName)
    {
        // Looks at direct children only; the first match in list order wins.
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }
}
