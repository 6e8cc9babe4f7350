using System.Text;

namespace Pravok.Engine.Net;

/// <summary>
/// What a <see cref="WebRequest"/> makes of the body it received. The request hands the whole body over twice: first
/// off the main thread to <see cref="Prepare"/> (decoding that needs no engine object), then on the main thread to
/// <see cref="Complete"/> (making engine objects). Only after that is <see cref="IsDone"/> true. A handler serves one
/// request.
/// </summary>
public abstract class DownloadHandler
{
    private byte[] _data = Array.Empty<byte>();

    /// <summary>True once the body has been handed over and processed, whether or not that worked.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The body as received; empty until done.</summary>
    public byte[] Data => _data;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(_data);

    /// <summary>Why the body could not be made into what this handler makes, else null.</summary>
    public string? Error { get; private set; }

    /// <summary>Off the main thread: decode the body; returns an error text, or null when it worked.</summary>
    protected virtual string? Prepare(byte[] data) => null;

    /// <summary>On the main thread, after a successful <see cref="Prepare"/>: returns an error text, or null.</summary>
    protected virtual string? Complete() => null;

    internal string? RunPrepare(byte[] data, bool decode)
    {
        _data = data;
        if (!decode) return null;
        try
        {
            return Error = Prepare(data);
        }
        catch (Exception ex)
        {
            return Error = ex.Message;
        }
    }

    internal void RunComplete(bool decode)
    {
        if (decode && Error is null)
        {
            try
            {
                Error = Complete();
            }
            catch (Exception ex)
            {
                Error = ex.Message;
            }
        }
        IsDone = true;
    }
}
