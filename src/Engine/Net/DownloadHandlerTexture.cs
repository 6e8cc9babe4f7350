namespace Pravok.Engine.Net;

/// <summary>Decodes a PNG body into a <see cref="Texture2D"/> (applied, named after nothing); other formats fail.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private int _width;
    private int _height;
    private byte[]? _pixels;

    /// <summary>The decoded texture once done, else null.</summary>
    public Texture2D? Texture { get; private set; }

    protected override string? Prepare(byte[] data)
    {
        if (!PngDecoder.TryDecode(data, out _width, out _height, out var pixels, out var error))
            return "Cannot decode texture: " + error;
        _pixels = pixels;
        return null;
    }

    protected override string? Complete()
    {
        var texture = new Texture2D(_width, _height);
        texture.SetPixelBytes(_pixels);
        texture.Apply();
        _pixels = null;
        Texture = texture;
        return null;
    }
}
