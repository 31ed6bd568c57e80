using System.Numerics;

namespace Orchard.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived and cached. Writing either the local or the world value keeps the other consistent.
/// </summary>
public sealed class Transform
{
    /// <summary>Made with the first child: most objects of a scene are leaves and never need one.</summary>
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>The world matrix without its last column, which is always (0, 0, 0, 1): a pose is scale, rotation and translation.</summary>
    private Affine _localToWorld = Affine.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>Changed since its version or pose was last read; a transform not yet seen has only unseen descendants.</summary>
    private bool _unseen = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    /// <summary>The children in order; an object that never had one shows an empty list, which does not grow later.</summary>
    public IReadOnlyList<Transform> Children => _children ?? (IReadOnlyList<Transform>)[];
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => _children != null ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "The transform has no children.");

    /// <summary>Bumped on every change of this transform or one of its ancestors; lets followers notice teleports cheaply.</summary>
    /// <remarks>Reading it does not rebuild the world matrix: it only marks this transform and its ancestors as seen.</remarks>
    public int Version
    {
        get
        {
            // A seen transform has only seen ancestors, so the walk stops at the first one.
            for (Transform? t = this; t != null && t._unseen; t = t.Parent) t._unseen = false;
            return _version;
        }
    }

    private int _version;

    /// <summary>Told whenever this transform's pose goes from settled (read since its last change) to changed, by its own change or an ancestor's.</summary>
    internal ITransformListener? Listener;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (see <see cref="Rotation"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>Approximate world scale (exact when no ancestor is rotated with non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld.ToMatrix(); } }

    /// <summary>The world position and rotation; a root's are its local ones, read without building its matrix.</summary>
    internal void GetPose(out Vector3 position, out Quaternion rotation)
    {
        if (Parent == null)
        {
            position = _localPosition;
            rotation = _localRotation;
            return;
        }
        Refresh();
        position = _localToWorld.Translation;
        rotation = _worldRotation;
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Engine.Rotation.Euler(eulerDegrees);

    /// <summary>Rotates by Euler degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Engine.Rotation.Euler(eulerDegrees) * Rotation;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Transform? Find(string name)
    {
        // A path of child names separated by '/', as scene bindings use.
        Transform current = this;
        foreach (string part in name.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                Transform c = current._children![i];
                if (c.Object.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant '{parent.Object.Name}'.");
        if (parent != null && parent.Object.World != Object.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        Parent?._children?.Remove(this);
        Transform? old = Parent;
        Parent = parent;
        if (parent != null) (parent._children ??= []).Add(this);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        Object.OnParentChanged(old?.Object, parent?.Object);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void DetachForDestroy()
    {
        Parent?._children?.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // A dirty transform has only dirty descendants (refreshing one refreshes its ancestors first), and an unseen
        // one only unseen descendants, so a second change before anyone reads the pose or a version need not walk the
        // subtree again. The version moves on only where it was seen since the last change.
        if (_dirty && _unseen) return;
        _dirty = true;
        if (!_unseen)
        {
            _unseen = true;
            _version++;
            Listener?.TransformChanged();
        }
        if (_children == null) return;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale · rotation · translation, built directly: the rotation's rows scaled, the translation as the last row.
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
        Vector3 s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = _localPosition;
        if (Parent != null)
        {
            _localToWorld = Affine.From(local * Parent.LocalToWorld);
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = Affine.From(local);
            _worldRotation = _localRotation;
        }
        _dirty = false;
        _unseen = false;
    }
}

/// <summary>The first three columns of a matrix whose last column is (0, 0, 0, 1), row by row: 48 bytes, not 64.</summary>
internal readonly struct Affine(Vector3 x, Vector3 y, Vector3 z, Vector3 translation)
{
    public static readonly Affine Identity = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero);

    public readonly Vector3 X = x, Y = y, Z = z, Translation = translation;

    public static Affine From(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M41, m.M42, m.M43));

    public Matrix4x4 ToMatrix() => new(
        X.X, X.Y, X.Z, 0f,
        Y.X, Y.Y, Y.Z, 0f,
        Z.X, Z.Y, Z.Z, 0f,
        Translation.X, Translation.Y, Translation.Z, 1f);
}

/// <summary>Hears that a <see cref="Transform"/> changed; see <see cref="Transform.Listener"/>.</summary>
internal interface ITransformListener
{
    void TransformChanged();
}
