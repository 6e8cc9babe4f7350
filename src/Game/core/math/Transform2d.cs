using System.Globalization;
using System.Numerics;

/// <summary>
/// A 2D placement: position, rotation in radians and a handedness flag, with the axes cached. A right-handed
/// placement mirrors x: both axes have their x components negated.
/// </summary>
public struct Transform2d
{
    private Vector2 _xaxis;
    private Vector2 _yaxis;
    public Vector2 _position;
    private float _rotation;
    private bool _isRightHanded;

    private static readonly Transform2d _identity = new(Vector2.Zero, 0f);

    public Transform2d(Vector2 position, float rotation)
    {
        _xaxis = _yaxis = Vector2.Zero;
        _position = position;
        _rotation = rotation;
        _isRightHanded = false;
        UpdateAxes();
    }

    public static Transform2d Identity => _identity;

    public Vector2 Position
    {
        readonly get => _position;
        set => _position = value;
    }

    public float Rotation
    {
        readonly get => _rotation;
        set
        {
            _rotation = value;
            UpdateAxes();
        }
    }

    public bool IsRightHanded
    {
        readonly get => _isRightHanded;
        set => _setIsRightHanded(value);
    }

    /// <summary>Setting false takes the rotation away; setting true changes nothing, as there is no angle to turn to.</summary>
    public bool IsRotated
    {
        readonly get => _rotation != 0f;
        set
        {
            if (value) return;
            Rotation = 0f;
        }
    }

    public readonly Vector2 Right => _isRightHanded ? -_xaxis : _xaxis;
    public readonly Vector2 Left => -Right;
    public readonly Vector2 Up => _yaxis;

    private readonly Vector2 _transposedXaxis => new(_xaxis.X, _yaxis.X);
    private readonly Vector2 _transposedYaxis => new(_xaxis.Y, _yaxis.Y);

    /// <summary>0 the x axis, 1 the y axis, any other index the zero vector.</summary>
    public readonly Vector2 this[int i] => i switch
    {
        0 => _xaxis,
        1 => _yaxis,
        _ => Vector2.Zero,
    };

    public readonly float this[int i, int j] => this[i][j];

    /// <summary>Back to the origin, unrotated; the handedness stays.</summary>
    public void SetIdentity()
    {
        _position = Vector2.Zero;
        Rotation = 0f;
    }

    public readonly Vector2 TransformPoint(Vector2 p) => _position + TransformDirection(p);

    public readonly Vector2 TransformDirection(Vector2 d) =>
        IsPlain ? d : d.X * _xaxis + d.Y * _yaxis;

    public readonly Vector2 InverseTransformPoint(Vector2 p) => InverseTransformDirection(p - _position);

    public readonly Vector2 InverseTransformDirection(Vector2 d) =>
        IsPlain ? d : d.X * _transposedXaxis + d.Y * _transposedYaxis;

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "[{0},{1}]", _position, _rotation);

    // Unrotated and not mirrored: the axes are the identity, so the sums can be skipped.
    private readonly bool IsPlain => _rotation == 0f && !_isRightHanded;

    private void _setIsRightHanded(bool value)
    {
        _isRightHanded = value;
        UpdateAxes();
    }

    private void UpdateAxes()
    {
        float c = MathF.Cos(_rotation), s = MathF.Sin(_rotation);
        _xaxis = _isRightHanded ? new Vector2(-c, s) : new Vector2(c, s);
        _yaxis = _isRightHanded ? new Vector2(s, c) : new Vector2(-s, c);
    }
}
