using System.Numerics;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Content.Tests.World;

/// <summary>
/// The game run as the executable runs it, headless, with 0.02 s frames (one physics step each): the boot scene,
/// its start-up jobs and then the world. Records every warning and error. <see cref="Restart"/> closes the game and
/// opens it again on what reached the disk.
/// </summary>
internal sealed class WorldRun : IDisposable
{
    public const float Frame = 0.02f;

    private HeadlessHost _host;
    private readonly List<string> _problems = new();

    /// <param name="tutorialDone">Start from a store in which the tutorial is complete, as for a player who has
    /// played it: the hall is not held back, the HUD is whole and the money is not reset.</param>
    public WorldRun(bool tutorialDone = false)
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
        EngineRuntime.Reset();
        // A new game on disk: starting the host resets the engine, which reads the store afresh.
        PreferenceStore.DeleteAll();
        if (tutorialDone)
        {
            KelvorEngine.SaveData.SaveDataFacade.SetBool(Tutorial.SAVE_KEY_COMPLETE, true);
            KelvorEngine.SaveData.SaveDataFacade.Save();
        }
        PreferenceStore.Save();
        _host = Start();
    }

    /// <summary>Warnings, errors and exceptions logged so far.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public List<string> Messages { get; } = new();

    private void OnLog(string message, string trace, LogType type)
    {
        Messages.Add(message);
        if (type is LogType.Warning or LogType.Error or LogType.Exception or LogType.Assert) _problems.Add(type + ": " + message);
    }

    private static HeadlessHost Start(DateTime? startUtc = null)
    {
        var host = new HeadlessHost(Frame, startUtc: startUtc);
        RandomSource.Shared.Seed(17);
        GameContent.Boot();
        var world = () => SceneManager.ActiveScene?.Name == WorldScene.Name && InitialisationFacade._pInstance is { _pHasFinished: true };
        Assert.True(host.StepUntil(world, 60), "the world did not load");
        return host;
    }

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; whether it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames) => _host.StepUntil(done, maxFrames);

    /// <summary>Drags as the HUD does: the same drag vector, in screen pixels, every frame for <paramref name="frames"/> frames, then lets go.</summary>
    public void Drag(Vector2 pixels, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Player.UpdateMoveDirection(new Vector3(pixels, 0f));
            Step();
        }
        Player.UpdateMoveDirection(Vector3.Zero);
    }

    /// <summary>Drags until <paramref name="done"/> holds (at most <paramref name="maxFrames"/> frames), then lets go; whether it held.</summary>
    public bool DragUntil(Vector2 pixels, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Player.UpdateMoveDirection(new Vector3(pixels, 0f));
            Step();
        }
        Player.UpdateMoveDirection(Vector3.Zero);
        return done();
    }

    /// <summary>
    /// Closes the game (which saves), then opens it again a minute later as after a restart: statics cleared, the
    /// store read back from disk.
    /// </summary>
    public void Restart()
    {
        _host.Quit();
        var reopen = _host.Clock.UtcNow.AddMinutes(1);
        _host.Dispose();
        PreferenceStore.Reload();
        _host = Start(reopen);
    }

    /// <summary>Closes the game as the player does (which saves) and waits until the store has reached the disk.</summary>
    public void Quit()
    {
        _host.Quit();
        PreferenceStore.WaitForPendingWrite();
    }

    /// <summary>
    /// Ends the game as a kill does, with no quit and no close events: only what the store had written by itself
    /// survives. Then opens it again on that.
    /// </summary>
    public void Kill()
    {
        _host.Dispose();
        PreferenceStore.WaitForPendingWrite();
        PreferenceStore.Reload();
        _host = Start();
    }

    public static Player ThePlayer => Player.GetInstance() ?? throw new InvalidOperationException("no player");

    public static LevelChunk ChunkAt(int x, int z) =>
        LevelController._levelChunks!.Single(c => c._pXPos == x * GlobalDefines.CHUNK_SIZE && c._pZPos == z * GlobalDefines.CHUNK_SIZE);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public void Dispose()
    {
        _host.Dispose();
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = true;
        // Leave an empty store on disk for whatever runs next.
        EngineRuntime.Reset();
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        EngineRuntime.Reset();
    }
}
