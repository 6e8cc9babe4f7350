using Pravok.Engine;

namespace Pravok.Content.Settings;

/// <summary>The game's settings asset, <see cref="GameData"/>, with the values of this world; one per run.</summary>
public static class GameSettings
{
    public const double StartMoney = 100;
    public const double StartGems = 0;
    public const float ChunkBuyInterval = 0.05f;

    // Holds constants only; rebuilt only when destroyed.
    [SurvivesReset] private static GameData? s_gameData;

    /// <summary>The asset, made on first use (and again if it was destroyed).</summary>
    public static GameData GameData
    {
        get
        {
            if (s_gameData == null)
            {
                s_gameData = DataAsset.Create<GameData>();
                s_gameData.Name = nameof(GameData);
                s_gameData._startMoney = StartMoney;
                s_gameData._startGems = StartGems;
                s_gameData._chunkBuyInterval = ChunkBuyInterval;
            }
            return s_gameData;
        }
    }
}
