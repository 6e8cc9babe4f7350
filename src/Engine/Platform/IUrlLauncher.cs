namespace Pravok.Engine;

/// <summary>
/// Hands an address that <see cref="UrlOpener"/> has already accepted to the desktop's browser. Tests put a
/// recording stand-in here so nothing is launched.
/// </summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}
