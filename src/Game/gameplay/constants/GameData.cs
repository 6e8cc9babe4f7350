using Pravok.Engine;

/// <summary>The game's settings: what a new game starts with and how fast chunks take payments.</summary>
public class GameData : DataAsset
{
    private const string DEBUG_LOG_PREFIX = "[GameData] ";

    [Serialized] internal double _startMoney = 100;
    [Serialized] internal double _startGems = 0;
    [Serialized] internal float _chunkBuyInterval = 0.05f;

    public double _pStartMoney => _startMoney;

    public double _pStartGems => _startGems;

    /// <summary>Seconds between two payments into a locked chunk.</summary>
    public float _pChunkBuyInterval => _chunkBuyInterval;
}
