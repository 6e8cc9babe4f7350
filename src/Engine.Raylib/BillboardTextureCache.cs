using Pravok.Engine.Effects;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Each billboard texture uploaded once to the graphics card, keyed by instance id, and again whenever its version
/// changes. Destroyed textures are unloaded at the next sweep. Textures are filtered bilinearly: they are soft
/// dots and icons, seen larger or smaller than their pixels.
/// </summary>
internal sealed class BillboardTextureCache : IDisposable
{
    private sealed class Entry
    {
        public required BillboardTexture Source;
        public int Version;
        public Raylib_cs.Texture2D Gpu;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _dead = new();

    public int Count => _entries.Count;

    /// <summary>The card's texture id for <paramref name="texture"/>; Raylib's plain white texture when it is null or destroyed.</summary>
    public uint GetId(BillboardTexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return Rlgl.GetTextureIdDefault();
        if (!_entries.TryGetValue(texture.InstanceId, out var entry))
        {
            entry = new Entry { Source = texture, Version = texture.Version - 1 };
            _entries.Add(texture.InstanceId, entry);
        }
        if (entry.Version != texture.Version)
        {
            Upload(entry);
            entry.Version = texture.Version;
        }
        return entry.Gpu.Id != 0 ? entry.Gpu.Id : Rlgl.GetTextureIdDefault();
    }

    public void SweepDestroyed()
    {
        foreach (var (id, entry) in _entries)
            if (entry.Source.IsDestroyed) _dead.Add(id);
        if (_dead.Count == 0) return;
        foreach (var id in _dead)
        {
            Unload(_entries[id]);
            _entries.Remove(id);
        }
        _dead.Clear();
    }

    private static unsafe void Upload(Entry entry)
    {
        var source = entry.Source;
        fixed (byte* pixels = source.PixelSpan)
        {
            if (entry.Gpu.Id != 0)
            {
                RL.UpdateTexture(entry.Gpu, pixels);
                return;
            }
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
    }

    private static void Unload(Entry entry)
    {
        if (entry.Gpu.Id == 0) return;
        RL.UnloadTexture(entry.Gpu);
        entry.Gpu = default;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
