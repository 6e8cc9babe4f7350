using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The graphics card's copies of the engine's textures, for the UI, world images and particles alike: each uploaded
/// on first use and again after each <see cref="Engine.Texture2D.Apply"/>, unloaded as soon as the texture is
/// destroyed and all of them when the cache is disposed. Rows go up as the engine keeps them, bottom first, so
/// texture coordinate v = 0 is the bottom row. Textures are filtered bilinearly: they are icons, dots and panels,
/// seen larger or smaller than their pixels. Needs the window (a current OpenGL context); one cache at a time.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly List<Engine.Texture2D> _uploaded = new();

    public GpuTextureCache() => Engine.Texture2D.BackendRelease = Release;

    /// <summary>Textures held on the card.</summary>
    public int Count => _uploaded.Count;

    /// <summary>The card's texture id for <paramref name="texture"/>; Raylib's plain white texture when it is null or destroyed.</summary>
    public uint GetId(Engine.Texture2D? texture)
    {
        if (texture is null || !EngineObject.IsAlive(texture)) return Rlgl.GetTextureIdDefault();
        if (texture.BackendHandle is not RlTexture gpu || texture.BackendVersion != texture.Version) gpu = Upload(texture);
        return gpu.Id != 0 ? gpu.Id : Rlgl.GetTextureIdDefault();
    }

    private unsafe RlTexture Upload(Engine.Texture2D texture)
    {
        RlTexture gpu;
        fixed (byte* pixels = texture.PixelBytes)
        {
            if (texture.BackendHandle is RlTexture existing)
            {
                // A texture's size never changes, so the card's copy is rewritten in place.
                if (existing.Id != 0) RL.UpdateTexture(existing, pixels);
                gpu = existing;
            }
            else
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
                if (gpu.Id != 0) RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
                texture.BackendHandle = gpu;
                _uploaded.Add(texture);
            }
        }
        texture.BackendVersion = texture.Version;
        return gpu;
    }

    private void Release(Engine.Texture2D texture)
    {
        if (texture.BackendHandle is RlTexture gpu && gpu.Id != 0) RL.UnloadTexture(gpu);
        texture.BackendHandle = null;
        _uploaded.Remove(texture);
    }

    public void Dispose()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--) Release(_uploaded[i]);
        if (Engine.Texture2D.BackendRelease == Release) Engine.Texture2D.BackendRelease = null;
    }
}
