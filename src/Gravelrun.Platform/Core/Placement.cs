using System.Numerics;

namespace Gravelrun.Platform.Core;

/// <summary>
/// Where a scene object sits: local position, rotation and scale relative to its parent, with world values
/// derived on demand and cached until something up the chain moves. Matrices use System.Numerics' row-vector
/// convention (v' = v * M); only the renderer backend converts.
/// </summary>
public sealed class Placement
{
    readonly SceneObject _owner;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // World cache, valid while _worldDirty is false.
    bool _worldDirty = true;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _inverseDirty = true;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;

    int _version;

    /// <summary>
    /// Changes whenever this placement's world pose may have changed (its own or any parent's move); lets caches
    /// elsewhere notice movement cheaply. Reading it brings the world values up to date.
    /// </summary>
    public int Version { get { Refresh(); return _version; } }

    internal Placement(SceneObject owner) { _owner = owner; }

    public SceneObject Owner => _owner;
    public Placement? Parent => _owner.Parent?.Placement;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = SafeNormalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward => Vector3.Transform(Mathematics.Rotation.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Mathematics.Rotation.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Mathematics.Rotation.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A direction with scale applied (what a point offset becomes), without the translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = Parent;
        if (parent == null)
        {
            _localPosition = position;
            _localRotation = SafeNormalize(rotation);
        }
        else
        {
            _localPosition = Vector3.Transform(position, parent.WorldToLocal);
            _localRotation = SafeNormalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathematics.Rotation.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathematics.Rotation.AngleAxis(degrees, axis);
        var pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Mathematics.Rotation.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathematics.Rotation.LookRotation(dir, up);
    }

    // A zero or broken quaternion would poison every child's pose with NaN; treat it as no rotation.
    static Quaternion SafeNormalize(Quaternion q)
    {
        float l = q.LengthSquared();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    void MarkDirty()
    {
        if (_worldDirty) return; // children were already marked when we became dirty
        _worldDirty = true;
        _inverseDirty = true;
        var children = _owner.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) children[i].Placement.MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        var children = _owner.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) children[i].Placement.MarkDirtyFromParent();
    }

    /// <summary>Called when the parent changes: world values must be recomputed.</summary>
    internal void ParentChanged()
    {
        _worldDirty = false; // force propagation
        MarkDirty();
    }

    void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent == null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parent.LocalToWorld;
            _position = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _rotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
        // Recomputed means something up the chain moved since the last read.
        _version++;
    }
}
