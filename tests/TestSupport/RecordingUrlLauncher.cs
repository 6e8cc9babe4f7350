using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>A launcher that only records the addresses handed to it, in order.</summary>
internal sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Launched { get; } = new();

    public void Launch(Uri address) => Launched.Add(address.AbsoluteUri);
}
