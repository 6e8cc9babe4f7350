using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;

namespace Dig;

/// <summary>
/// One pit of a dig site: layers of 15 × 15 cells under a scattered brush layer. The grid is built ahead of play
/// by <see cref="Create()"/>; at run time cells are only hidden and flagged as dug. A cell below the top layer may
/// be dug only when the 3 × 3 block above it is gone, so the pit narrows downwards.
/// </summary>
public class DigArea : Component
{
    public const int GRID_SIZE = 15;
    public const int CELLS_PER_LAYER = GRID_SIZE * GRID_SIZE;

    private const string DEBUG_LOG_PREFIX = "[DigArea] ";
    private const string DIG_NAME = "Dig";
    private const string BRUSH_NAME = "Brush";
    private const string DISPLAY_NAME = "Display";

    /// <summary>One layer of the grid: cell (x, y) at index x + 15·y.</summary>
    [Serializable]
    public struct CellLayer
    {
        public DigCell?[] cells;
    }

    /// <summary>Vertical distance between layers.</summary>
    [Serialized] internal float _cellHeight = 0.2f;
    /// <summary>Chance that a brush cell is left out when the grid is built.</summary>
    [Serialized] internal float _brushRng = 0.2f;
    /// <summary>One cell template per layer; its length is the number of layers.</summary>
    [Serialized] internal DigCell?[] _cellLayerPrefab = Array.Empty<DigCell?>();
    [Serialized] internal DigCell? _floorLayerPrefab;
    [Serialized] internal DigCell?[] _brushLayerPrefabs = Array.Empty<DigCell?>();
    /// <summary>Shown once brushing is done.</summary>
    [Serialized] internal SceneObject? _fenceVisual;
    [Serialized] internal CellLayer[] _cellLayers = Array.Empty<CellLayer>();
    [Serialized] internal List<DigCell?> _brushLayer = new();
    [Serialized] internal SceneObject? _digParent;
    [Serialized] internal SceneObject? _brushParent;
    [Serialized] internal SceneObject? _displayParent;
    [Serialized] internal int brushTarget;
    [Serialized] internal int digTarget;
    [Serialized] internal bool _discovered;

    private bool _cellsSetUp;
    private bool _awake;

    public bool IsDiscovered() => _discovered;

    public int GetLayerCount() => _cellLayers.Length;

    // ---- Display ----

    /// <summary>The real cells and the tufts show; the stand-in slabs do not.</summary>
    public void SetAsDigArea()
    {
        SetActive(_digParent, true);
        SetActive(_brushParent, true);
        SetActive(_displayParent, false);
    }

    /// <summary>Full slabs stand in for the untouched pit, under the tufts.</summary>
    public void SetAsDisplay()
    {
        SetActive(_digParent, false);
        SetActive(_brushParent, true);
        SetActive(_displayParent, true);
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (obj) obj!.SetActive(value);
    }

    public void ShowFence() => SetActive(_fenceVisual, true);

    /// <summary>Switches the outline of every tuft on or off.</summary>
    public void OutlineBrushable(bool value)
    {
        for (int i = 0; i < _brushLayer.Count; i++)
        {
            var cell = _brushLayer[i];
            if (!cell) continue;
            var outline = cell!.GetComponent<Outline>() ?? cell.GetComponentInChildren<Outline>(true);
            if (outline) outline!.Enabled = value;
        }
    }

    // ---- Progress ----

    /// <summary>Every tuft brushed.</summary>
    public bool IsFinishedBrushable()
    {
        int dug = 0;
        for (int i = 0; i < _brushLayer.Count; i++)
        {
            var cell = _brushLayer[i];
            if (cell && cell!.IsDug()) dug++;
        }
        return dug >= brushTarget;
    }

    /// <summary>At least <see cref="digTarget"/> cells of the bottom layer dug.</summary>
    public bool IsFinishedDiggable()
    {
        if (_cellLayers.Length == 0) return true;
        var cells = _cellLayers[^1].cells;
        int dug = 0;
        if (cells is not null)
        {
            for (int i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                if (cell && cell!.IsDug()) dug++;
            }
        }
        return dug >= digTarget;
    }

    /// <summary>Takes away every tuft at once.</summary>
    public void FinishBrushable()
    {
        for (int i = 0; i < _brushLayer.Count; i++)
        {
            var cell = _brushLayer[i];
            if (cell) cell!.Remove();
        }
    }

    /// <summary>
    /// Takes away every cell that may go, layer by layer from the top: the whole top layer and, below it, a square
    /// that shrinks by one cell on each side per layer. This is how a finished pit looks after a reload.
    /// </summary>
    public void FinishDiggable()
    {
        for (int layer = 0; layer < _cellLayers.Length; layer++)
        {
            var cells = _cellLayers[layer].cells;
            if (cells is null) continue;
            for (int i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                if (cell) cell!.Remove();
            }
        }
    }

    // ---- Grid ----

    /// <summary>Marks the cell at <paramref name="index"/> of every layer as diggable or not.</summary>
    public void MarkCellsAsDiggable(int index, bool value)
    {
        for (int layer = 0; layer < _cellLayers.Length; layer++)
        {
            var cells = _cellLayers[layer].cells;
            if (cells is null || (uint)index >= (uint)cells.Length) continue;
            var cell = cells[index];
            if (cell) cell!.MarkAsDiggable(value);
        }
    }

    /// <summary>True on the top layer; below it, only when the nine cells above (x−1..x+1, y−1..y+1) exist and are dug.</summary>
    public bool CheckUpperLayer(int layer, int x, int y)
    {
        if (layer == 0) return true;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                var (found, cell) = GetCell(layer - 1, x + dx, y + dy);
                if (!found || !cell!.IsDug()) return false;
            }
        }
        return true;
    }

    /// <summary>The cell, or (false, none) outside the grid.</summary>
    public (bool found, DigCell? cell) GetCell(int layer, int x, int y)
    {
        if ((uint)x >= GRID_SIZE || (uint)y >= GRID_SIZE || (uint)layer >= (uint)_cellLayers.Length) return (false, null);
        var cells = _cellLayers[layer].cells;
        int index = x + GRID_SIZE * y;
        if (cells is null || index >= cells.Length) return (false, null);
        var cell = cells[index];
        return cell ? (true, cell) : (false, null);
    }

    // ---- Set-up ----

    /// <summary>
    /// Sets up every cell once: the tufts first, then the layers from the top, each in index order. A tuft copies
    /// its mark down its column; the top cell's own mark, applied after it, has the last word, so exactly the
    /// marked square can be dug.
    /// </summary>
    internal void SetUpCells()
    {
        if (_cellsSetUp) return;
        _cellsSetUp = true;
        // A tuft's copy overwrites the top cell's mark too; the top cell's own is kept aside for it.
        var top = _cellLayers.Length > 0 ? _cellLayers[0].cells : null;
        bool[]? ownMarks = null;
        if (top is not null)
        {
            ownMarks = new bool[top.Length];
            for (int i = 0; i < top.Length; i++) ownMarks[i] = top[i] && top[i]!._markAsDiggable;
        }
        for (int i = 0; i < _brushLayer.Count; i++)
        {
            var cell = _brushLayer[i];
            if (cell) cell!.SetUp();
        }
        for (int layer = 0; layer < _cellLayers.Length; layer++)
        {
            var cells = _cellLayers[layer].cells;
            if (cells is null) continue;
            for (int i = 0; i < cells.Length; i++)
            {
                var cell = cells[i];
                if (!cell) continue;
                if (layer == 0 && !cell!._setUp) cell._markAsDiggable = ownMarks![i];
                cell!.SetUp();
            }
        }
    }

    private void ComputeTargets()
    {
        int diggable = 0;
        if (_cellLayers.Length > 0 && _cellLayers[0].cells is { } top)
        {
            for (int i = 0; i < top.Length; i++)
            {
                var cell = top[i];
                if (cell && cell!.IsDiggable()) diggable++;
            }
        }
        digTarget = (int)(diggable * 0.1f);

        int brushable = 0;
        for (int i = 0; i < _brushLayer.Count; i++)
        {
            var cell = _brushLayer[i];
            if (cell && cell!.IsDiggable()) brushable++;
        }
        brushTarget = brushable;
    }

    protected override void OnCreated()
    {
        _awake = true;
        ComputeTargets();
        SetUpCells();
    }

    // ---- Authoring ----

    /// <summary>Builds the grid, drawing the tufts from the shared random source.</summary>
    public void Create() => Create(RandomSource.Shared);

    /// <summary>Builds the grid with a fixed seed, so the world comes out the same every time it is built.</summary>
    public void Create(int seed) => Create(new RandomSource(seed));

    /// <summary>
    /// Builds the grid: clears it, makes the children "Dig", "Display" and "Brush", scatters the tufts over the
    /// inner 13 × 13, lays the floor, one stand-in slab and 225 cells per layer (the rim from the first template),
    /// marks the top layer's central 11 × 11 as diggable and shows the area as a display.
    /// </summary>
    public void Create(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Clear();
        _digParent = Child(DIG_NAME);
        _displayParent = Child(DISPLAY_NAME);
        _brushParent = Child(BRUSH_NAME);
        _cellsSetUp = false;

        int layers = _cellLayerPrefab.Length;
        if (_brushLayerPrefabs.Length > 0)
        {
            for (int x = 1; x < GRID_SIZE - 1; x++)
            {
                for (int y = 1; y < GRID_SIZE - 1; y++)
                {
                    if (random.Value < _brushRng) continue;
                    var template = _brushLayerPrefabs[random.Range(0, _brushLayerPrefabs.Length)];
                    if (!template) continue;
                    var cell = Instantiate(template!, _brushParent.Transform);
                    cell.Init(this, x + GRID_SIZE * y, x, y, 0);
                    cell.MarkAsBrushable();
                    cell.Transform.LocalPosition = new Vector3(x - 7, _cellHeight - 0.5f, y - 7);
                    _brushLayer.Add(cell);
                }
            }
        }

        if (_floorLayerPrefab)
        {
            var floor = Instantiate(_floorLayerPrefab!, _digParent.Transform);
            floor.Transform.LocalPosition = new Vector3(0f, 0.1f - _cellHeight * layers - 0.5f, 0f);
            floor.Transform.LocalScale = Slab(floor.Transform.LocalScale, 14f);
        }

        _cellLayers = new CellLayer[layers];
        for (int layer = 0; layer < layers; layer++)
        {
            var first = _cellLayerPrefab[0];
            var own = _cellLayerPrefab[layer];
            if (first)
            {
                var slab = Instantiate(first!, _displayParent.Transform);
                slab.Transform.LocalPosition = new Vector3(0f, -0.5f - _cellHeight * layer, 0f);
                slab.Transform.LocalScale = Slab(slab.Transform.LocalScale, 15f);
            }

            var cells = new DigCell?[CELLS_PER_LAYER];
            _cellLayers[layer].cells = cells;
            for (int x = 0; x < GRID_SIZE; x++)
            {
                for (int y = 0; y < GRID_SIZE; y++)
                {
                    bool inner = x >= 1 && x <= 13 && y >= 1 && y <= 13;
                    var template = inner ? own : first;
                    if (!template)
                    {
                        Log.Error(DEBUG_LOG_PREFIX + "Create: no cell template for layer " + layer + " of '" + Name + "'", this);
                        continue;
                    }
                    int index = x + GRID_SIZE * y;
                    var cell = Instantiate(template!, _digParent.Transform);
                    cell.Init(this, index, x, y, layer);
                    cell.Transform.LocalPosition = new Vector3(x - 7, -_cellHeight * layer - 0.5f, y - 7);
                    cells[index] = cell;
                    if (layer == 0 && x >= 2 && x <= 12 && y >= 2 && y <= 12) cell.MarkAsDiggable(true);
                }
            }
        }

        SetAsDisplay();
        ComputeTargets();
        // Built during play (a test, or a world built after its scene woke): the cells woke before they knew their
        // area, so they are set up again now in the area's order.
        if (_awake) SetUpAgain();
    }

    private void SetUpAgain()
    {
        for (int i = 0; i < _brushLayer.Count; i++)
            if (_brushLayer[i]) _brushLayer[i]!._setUp = false;
        for (int layer = 0; layer < _cellLayers.Length; layer++)
        {
            var cells = _cellLayers[layer].cells;
            if (cells is null) continue;
            for (int i = 0; i < cells.Length; i++)
                if (cells[i]) cells[i]!._setUp = false;
        }
        SetUpCells();
    }

    private static Vector3 Slab(Vector3 scale, float size) => new(size, scale.Y, size);

    private SceneObject Child(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }

    /// <summary>
    /// Takes the grid down: when there are layers, destroys "Dig", "Display" and "Brush" at once, then every other
    /// child of the area, and forgets the cells.
    /// </summary>
    public void Clear()
    {
        if (_cellLayers.Length == 0) return;
        DestroyChild(ref _digParent);
        DestroyChild(ref _displayParent);
        DestroyChild(ref _brushParent);
        for (int i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).SceneObject);
        _cellLayers = Array.Empty<CellLayer>();
        _brushLayer.Clear();
        _cellsSetUp = false;
    }

    private static void DestroyChild(ref SceneObject? child)
    {
        if (child) DestroyImmediate(child);
        child = null;
    }
}
