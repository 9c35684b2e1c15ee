using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The placement of a scene object: local position, rotation and scale relative to its parent,
/// and the world values that follow from the hierarchy. Angles are in degrees.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most placements are leaves.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix is kept until this placement or one above it changes. A change only marks the placement
    // itself; a child finds out that a placement above it changed when its own matrix is asked for, by comparing
    // the number its parent's matrix had when its own was worked out. So moving a group touches none of its
    // children until they are read (a frame that moves a group of ten and then draws them read each of them twice).
    private Matrix4x4 _localToWorld;
    private bool _localChanged = true;
    private uint _parentVersionSeen;

    // Counts the times the world matrix was worked out afresh, so what is derived from it (a child's matrix, a pick
    // box's inverse) knows when to derive it again; with the placement's own number, which no other placement has,
    // the stamp of one world matrix of one placement.
    private static int s_placements;
    private readonly long _number = (long)Interlocked.Increment(ref s_placements) << 32;
    private uint _worldVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set
        {
            _localRotation = Angles.FromEuler(value);
            MarkChanged();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>The local matrix: scale, then rotation, then translation (row vectors).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    // Works the world matrix out again when this placement or one above it changed since it last was.
    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (!_localChanged)
                return;
            _localToWorld = LocalMatrix;
        }
        else
        {
            parent.Refresh();
            if (!_localChanged && parent._worldVersion == _parentVersionSeen)
                return;
            _localToWorld = LocalMatrix * parent._localToWorld;
            _parentVersionSeen = parent._worldVersion;
        }
        _localChanged = false;
        _worldVersion++;
    }

    /// <summary>
    /// The world matrix and its stamp: a number that changes whenever it is worked out afresh (after this placement or
    /// one above it changed) and that no other placement's matrix has; the same stamp means the same matrix.
    /// </summary>
    internal Matrix4x4 LocalToWorldStamped(out long stamp)
    {
        Refresh();
        stamp = _number | _worldVersion;
        return _localToWorld;
    }

    /// <summary>Turns about an axis given in the object's own frame.</summary>
    public void Rotate(Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() == 0f)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Angles.DegToRad);
        LocalRotation = _localRotation * turn;
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    /// <summary>Re-parents this placement; with <paramref name="keepWorld"/> the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"\"{SceneObject.Name}\" cannot become a child of its own descendant.");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
            (parent._children ??= []).Add(this);
        MarkChanged();
        SceneObject.HierarchyChanged();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
    }

    /// <summary>The product of the scales up the hierarchy (exact when no parent is rotated).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current!._children is null)
                return null;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void DetachChild(Transform child) => _children?.Remove(child);

    private void MarkChanged() => _localChanged = true;

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
