using System.Numerics;
using Merla.Platform.Maths;

namespace Merla.Platform.Core;

public enum Space { Self, World }

/// <summary>
/// Placement of a scene object relative to its parent (see the maths folder for the axes). The world
/// placement is worked out when first asked for after a change here or above, and kept until the next:
/// a change marks this transform and everything below it stale.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _stale;
    private long _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Changes each time the world placement changes, so that what is worked out from it can be kept until then.</summary>
    internal long Version => _version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.FromEuler(value); }

    public Vector3 Position
    {
        get
        {
            if (_stale) Refresh();
            return _position;
        }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get
        {
            if (_stale) Refresh();
            return _rotation;
        }
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.FromEuler(value); }

    /// <summary>Product of the scales up the parent chain (ignores skew from rotated, unevenly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_stale) Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(LossyScale * local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(offset, Rotation) : offset;

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var turn = MathX.AxisAngle(axis, degrees);
        if (space == Space.Self) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => Rotation = MathX.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>World matrix (scale, rotate, translate) in the engine's frame.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>
    /// This transform and everything below it need their world placement worked out again. A stale
    /// transform's children are already stale, so the walk stops there.
    /// </summary>
    internal void MarkStale()
    {
        if (_stale) return;
        _stale = true;
        _version++;

        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkStale();
    }

    private void Refresh()
    {
        if (Parent is { } p)
        {
            _position = p.TransformPoint(_localPosition);
            _rotation = Quaternion.Normalize(p.Rotation * _localRotation);
            _lossyScale = p.LossyScale * _localScale;
        }
        else
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        _stale = false;
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
