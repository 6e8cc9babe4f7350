using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tweening;

namespace Dig;

/// <summary>
/// One cube of a dig area's grid, or one tuft of its brush layer. Digging only hides the cell and flags it as dug;
/// its physics layer says whether the tools find it: <see cref="GameLayers.DIG_CELL"/> for cells that may be dug,
/// <see cref="GameLayers.BRUSH_CELL"/> for brush cells, 0 for the rest.
/// </summary>
public class DigCell : Component
{
    [Serialized] internal SceneObject? _destroyEffectObject;
    [Serialized] internal DigArea? _digArea;
    [Serialized] internal int _index;
    [Serialized] internal int _x;
    [Serialized] internal int _y;
    /// <summary>0 is the top layer.</summary>
    [Serialized] internal int _layer;
    /// <summary>Whether the cell's column may be dug.</summary>
    [Serialized] internal bool _markAsDiggable;
    [Serialized] internal float _digtimeStart = 0.25f;

    internal bool _dug;
    /// <summary>Seconds of digging left.</summary>
    internal float _digtime;

    // Set up once, by the area in its fixed order, or by the cell itself when it has no area.
    internal bool _setUp;

    public void Init(DigArea digArea, int index, int x, int y, int layer)
    {
        _digArea = digArea;
        _index = index;
        _x = x;
        _y = y;
        _layer = layer;
    }

    public DigArea? GetArea() => _digArea;

    public bool IsDug() => _dug;

    public bool IsDiggable() => _digArea && _digArea!.CheckUpperLayer(_layer, _x, _y);

    /// <summary>Unless this is a brush cell, sets the mark and puts the cell where the dig tool finds it (true) or not.</summary>
    public void MarkAsDiggable(bool value)
    {
        if (SceneObject.Layer == GameLayers.BRUSH_CELL) return;
        _markAsDiggable = value;
        SceneObject.Layer = value ? GameLayers.DIG_CELL : 0;
    }

    public void MarkAsBrushable()
    {
        _markAsDiggable = true;
        SceneObject.Layer = GameLayers.BRUSH_CELL;
    }

    /// <summary>
    /// One frame of digging: true while the cell is still being dug, false once it is gone or when it may not be
    /// dug (a cell above it is still there).
    /// </summary>
    public bool Dig()
    {
        if (!IsDiggable()) return false;
        _digtime -= Time.DeltaTime;
        if (!(_digtime < 0f)) return true;

        _digtime = 0f;
        HideRenderer();
        if (!_dug && _destroyEffectObject) ThrowDestroyEffect();
        _dug = true;
        return false;
    }

    /// <summary>Takes the cell away at once, without an effect, if it may be dug.</summary>
    public void Remove()
    {
        if (!IsDiggable()) return;
        _digtime = 0f;
        HideRenderer();
        _dug = true;
    }

    private void HideRenderer()
    {
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);
        if (renderer) renderer!.Enabled = false;
    }

    // The dug-out lump hops away and shrinks.
    private void ThrowDestroyEffect()
    {
        var random = RandomSource.Shared;
        var position = Transform.Position;
        var effect = Instantiate(_destroyEffectObject!, position, Quaternion.Identity);
        var direction = VectorMath.Rotate(VectorMath.Euler(0f, random.Range(0, 360), 0f), VectorMath.Forward);
        int distance = random.Range(1, 3);
        float duration = random.Range(0.3f, 0.8f);
        int height = random.Range(2, 5);
        var t = effect.Transform;
        t.TweenJump(position + direction * distance, height, 1, duration);
        t.TweenScale(Vector3.Zero, duration);
        Destroy(effect, duration + 0.1f);
    }

    /// <summary>
    /// The cell's set-up: a fresh dig timer and its physics layer from its mark; a top cell copies its mark down
    /// its column. A cell that the site's load has already taken away keeps its spent timer, so the tools never
    /// count it as being dug again.
    /// </summary>
    internal void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (!_dug) _digtime = _digtimeStart;
        MarkAsDiggable(_markAsDiggable);
        if (_layer == 0 && _digArea) _digArea!.MarkCellsAsDiggable(_index, _markAsDiggable);
    }

    protected override void OnCreated()
    {
        // The area sets up all its cells together, tufts first, so that each column ends with its top cell's mark.
        if (_digArea) _digArea!.SetUpCells();
        else SetUp();
    }
}
