namespace Pravok.Game.Tests.Services.Downloads;

/// <summary>A request that counts its sends and ends when the test says so.</summary>
internal sealed class FakeWebRequest : IWebRequest
{
    private Action? _onResult;

    public int Sends { get; private set; }

    public event Action _pOnResult
    {
        add => _onResult += value;
        remove => _onResult -= value;
    }

    public void Send() => Sends++;

    public void End() => _onResult?.Invoke();
}
