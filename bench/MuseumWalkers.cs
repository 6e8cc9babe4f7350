using System.Numerics;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>
/// The museum of a booted world with its hall bought, slot 0 filled and the museum's own spawning stopped, and a
/// number of visitors walking to and fro between the start's strip and the far corners of the hall, through the
/// door. Each walker is sent on as it arrives (<see cref="SendOn"/> once a frame), so all of them keep walking.
/// </summary>
internal sealed class MuseumWalkers
{
    private static readonly Vector3[] Ends =
    {
        MuseumLayout.SpawnPoint,
        MuseumLayout.World(new Vector3(-5.5f, 0f, -5.5f)),
        MuseumLayout.DespawnPoint,
        MuseumLayout.World(new Vector3(1.8f, 0f, -5.8f)),
        MuseumLayout.World(new Vector3(-5.5f, 0f, 5.5f)),
    };

    private readonly MovementAI[] _walkers;
    private readonly int[] _legs;

    /// <summary>Opens the hall and places the walkers; call <see cref="Start"/> after the next frame.</summary>
    public MuseumWalkers(int count)
    {
        var museum = SceneManager.FindAll<Museum>().Single();
        museum.StopAllRoutines();
        foreach (var chunk in LevelController._levelChunks!)
            if (chunk._pXPos == 0 && chunk._pZPos == -GlobalDefines.CHUNK_SIZE) chunk.BuyFree();
        museum._museumSlots[0]!.SetItemData(ItemCatalogue.Load(ItemCatalogue.Trilobite), false);

        _walkers = new MovementAI[count];
        _legs = new int[count];
        for (int i = 0; i < count; i++)
        {
            var visitor = EngineObject.Instantiate(museum._visitorPrefab!, Ends[i % Ends.Length], Quaternion.Identity);
            _walkers[i] = visitor._movementAi!;
            _legs[i] = i;
        }
    }

    /// <summary>Sends every walker off towards its first end; their agents need a frame behind them first.</summary>
    public void Start()
    {
        for (int i = 0; i < _walkers.Length; i++) _walkers[i].SetDestination(Ends[(_legs[i] + 2) % Ends.Length]);
    }

    public void SendOn()
    {
        for (int i = 0; i < _walkers.Length; i++)
        {
            if (!_walkers[i]._hasReachedDestination) continue;
            _legs[i] = (_legs[i] + 2) % Ends.Length;
            _walkers[i].SetDestination(Ends[_legs[i]]);
        }
    }
}
