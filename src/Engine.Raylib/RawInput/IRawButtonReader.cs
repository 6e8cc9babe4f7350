namespace Pravok.Engine.Raylib.RawInput;

/// <summary>
/// The mouse buttons' events as the window system reports them, every press and release in order, including the
/// ones that come and go between two frames. They are not tied to a window: the reader sees the whole desktop.
/// </summary>
internal interface IRawButtonReader : IDisposable
{
    /// <summary>The oldest event not read yet; false when all that arrived so far are read.</summary>
    bool TryRead(out RawButtonEvent e);
}
