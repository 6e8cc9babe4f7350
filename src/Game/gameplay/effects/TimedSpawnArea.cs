/*
 * Runs a countdown that ends in one spawn attempt, then restarts with a fresh random delay whether
 * or not anything was placed. Each frame first drops destroyed objects from the list of spawned
 * ones, so the sign and the limit both work from what is still there. An attempt picks one item
 * kind, probes random points with downward sphere casts and adds the created object to that list.
 * Spawn can also be called directly, which leaves the countdown untouched.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

/// <summary>
/// Drops collectable items on the ground around itself from time to time, up to a number alive at once; collected
/// items are gone from the world, which makes room for new ones. Its sign shows how many are lying about.
/// </summary>
public class TimedSpawnArea : Component
{
    private const string DEBUG_LOG_PREFIX = "[TimedSpawnArea] ";
    private const int SPAWN_ATTEMPTS = 10;
    private const float GROW_TIME = 0.3f;

    [Serialized] internal InventoryItemData?[]? _spawnItems;
    [Serialized] internal float _spawnRadius = 5f;
    [Serialized] internal int _maxSpawns = 5;
    [Serialized] internal float _delayMin = 5f;
    [Serialized] internal float _delayMax = 15f;
    [Serialized] internal float _spawnheight = 5f;
    [Serialized] internal float _castheight = 10f;
    [Serialized] internal float _castRadius = 0.75f;
    [Serialized] internal bool _randomRotation = true;
    [Serialized] internal LayerMask _castLayers;
    /// <summary>
    /// The layer of the cast's hit must be in this mask too; a layer found only in _castLayers
    /// therefore blocks the spot.
    /// </summary>
    [Serialized] internal LayerMask _validLayers;
    [Serialized] internal Image? icon;
    [Serialized] internal Text? countTextFg;
    [Serialized] internal Text? countTextBg;

    private readonly List<SceneObject> _spawned = new();
    private float _timer;
    /// <summary>
    /// Starts at -1, which matches no count, so the first frame writes the sign even when nothing
    /// has spawned.
    /// </summary>
    private int _shownCount = -1;

    internal IReadOnlyList<SceneObject> _pSpawned => _spawned;

    internal float _pTimer => _timer;

    protected override void OnCreated()
    {
        _timer = NextDelay();
        // The icon shows the first kind only, although Spawn may pick any entry.
        var first = _spawnItems is { Length: > 0 } ? _spawnItems[0] : null;
        if (icon && first) icon!.Sprite = first!.uiSpace;
    }

    protected override void OnFrame()
    {
        RemoveCollected();
        if (_spawned.Count != _shownCount)
        {
            // Texts change only with the count, so a steady spawner builds no strings.
            _shownCount = _spawned.Count;
            string text = _shownCount.ToString(System.Globalization.CultureInfo.CurrentCulture);
            if (countTextFg) countTextFg!.Value = text;
            if (countTextBg) countTextBg!.Value = text;
        }
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            Spawn();
            _timer = NextDelay();
        }
    }

    private float NextDelay() => RandomSource.Shared.Range(_delayMin, _delayMax);

    /// <summary>
    /// Relies on the engine's comparison treating a destroyed object as null while the list still
    /// holds its reference.
    /// </summary>
    private void RemoveCollected() => _spawned.RemoveAll(static item => item == null);

    /// <summary>One spawn attempt: false when the spawner is full or no valid ground was found in ten tries.</summary>
    public bool Spawn()
    {
        RemoveCollected();
        if (_spawned.Count >= _maxSpawns) return false;
        if (_spawnItems is null || _spawnItems.Length == 0)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Spawn: '" + Name + "' has no item kinds to spawn", this);
            return false;
        }
        // Drawn once, so all the tries below look for ground for the same kind.
        var kind = _spawnItems[RandomSource.Shared.Range(0, _spawnItems.Length)];
        if (kind == null || kind.worldSpace == null)
        {
            Log.Warning(DEBUG_LOG_PREFIX + "Spawn: '" + Name + "' has an item kind without a world object", this);
            return false;
        }

        var centre = Transform.Position;
        for (int attempt = 0; attempt < SPAWN_ATTEMPTS; attempt++)
        {
            float angle = RandomSource.Shared.Range(0f, 2f * MathF.PI);
            // An even draw of the distance crowds items towards the centre: with a radius of 5,
            // half the draws fall within 2.5, a quarter of the area.
            float distance = RandomSource.Shared.Range(0f, _spawnRadius);
            var point = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            if (!IsValidGround(point)) continue;
            // The drop height counts from the spawner's own level, not from the ground the cast
            // hit.
            var item = CreateItem(kind, point + VectorMath.Up * _spawnheight);
            // A failed creation ends the attempt at once; only unsuitable ground leads to another
            // point.
            if (item is null) return false;
            _spawned.Add(item);
            return true;
        }
        return false;
    }

    private bool IsValidGround(Vector3 point)
    {
        var origin = point + VectorMath.Up * _castheight;
        // Twice the height reaches as far below the spawner as the cast starts above it: with 10,
        // from 10 above to 10 below.
        return Physics.SphereCast(origin, _castRadius, VectorMath.Down, out var hit, 2f * _castheight, _castLayers)
            && hit.Collider != null && _validLayers.Contains(hit.Collider.SceneObject.Layer);
    }

    private SceneObject? CreateItem(InventoryItemData kind, Vector3 position)
    {
        var item = InventoryItemGameObject.CreateFromData(kind, 1, position);
        if (item == null) return null;
        item!.Throw(new Vector3(0f, 0.3f, 0f)); // falls under physics to the ground below
        var obj = item.SceneObject;
        // The final size comes from the kind's world object, since the new item's own scale is set
        // to zero for the growth.
        var scale = kind.worldSpace!.Transform.LocalScale;
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.TweenScale(scale, GROW_TIME);
        if (_randomRotation)
        {
            var random = RandomSource.Shared;
            obj.Transform.Rotation = VectorMath.Euler(random.Range(-360f, 360f), random.Range(-360f, 360f), random.Range(-360f, 360f));
        }
        return obj;
    }
}
