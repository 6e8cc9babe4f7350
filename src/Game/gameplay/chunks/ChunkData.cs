using Pravok.Engine;

/// <summary>A chunk's kind and prices as a data asset; nothing in the game reads it yet.</summary>
public class ChunkData : DataAsset
{
    [Serialized] internal GlobalDefines.ELevelChunkType _type;
    [Serialized] internal double _costMoney;
    [Serialized] internal double _costGems;
    [Serialized] internal PlayerBehaviourBase? _playerBehaviour;

    public GlobalDefines.ELevelChunkType _pType => _type;

    public double _pCostMoney => _costMoney;

    public double _pCostGems => _costGems;

    public PlayerBehaviourBase? _pPlayerBehaviour => _playerBehaviour;
}
