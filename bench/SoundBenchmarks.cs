using System.Diagnostics;
using System.Numerics;
using Pravok.Content.Audio;
using Pravok.Engine;
using Pravok.Engine.Audio;

namespace Pravok.Bench;

/// <summary>The figures of the sound facade's one-shot pool, played as gameplay plays: by id, placed, no callback.</summary>
internal static class SoundBenchmarks
{
    private const int Plays = 1000;

    public static readonly Benchmark PoolPlay = new(
        $"Sound pool, {Plays:N0} one-shot plays", "µs/play", "0.00", () =>
        {
            var (host, facade) = Boot();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                PlayAll(facade);
                double perPlay = watch.Elapsed.TotalMicroseconds / Plays;
                Recycle(host, facade);
                return perPlay;
            };
        });

    public static readonly Benchmark PoolPlayAllocations = new(
        "Allocated per steady-state sound play", "bytes", "0.0", () =>
        {
            var (host, facade) = Boot();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                PlayAll(facade);
                double perPlay = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Plays;
                Recycle(host, facade);
                return perPlay;
            };
        });

    // A pool as large as the batch, so every play takes a free element rather than being refused.
    private static (HeadlessHost Host, SoundFacade Facade) Boot()
    {
        // A fresh engine: no start-up facade or sound facade left from an earlier row.
        var host = new HeadlessHost(1f / 60f);
        SceneManager.CreateScene("Bench");
        SoundLibrary.RegisterAll();
        var mixer = Resources.Load<AudioMixer>(SoundLibrary.MixerPath)!;
        var facade = new SceneObject("SoundFacade").AddComponent<SoundFacade>();
        facade._mixerProject = mixer;
        facade._mixerGroupMusicTrack1 = mixer.FindGroup("Music1");
        facade._mixerGroupMusicTrack2 = mixer.FindGroup("Music2");
        facade._oneShotPoolSize = Plays;
        facade._soundEffectGroups = SoundLibrary.SoundIds
            .Select(id => new SoundFacadeSoundEffectInfo { soundGroupName = id, audioClips = new[] { SoundLibrary.LoadEffect(id) }, mixer = mixer.FindGroup("Game") })
            .ToArray();
        host.Step(2); // the start-up job runs
        if (SoundFacade._pInstance != facade) throw new InvalidOperationException("The sound facade did not start.");
        // One round first, so every element's source has its voice on the device.
        PlayAll(facade);
        Recycle(host, facade);
        return (host, facade);
    }

    private static void PlayAll(SoundFacade facade)
    {
        var ids = SoundLibrary.SoundIds;
        for (int i = 0; i < Plays; i++)
        {
            var at = new Vector3(i % 17, 0f, i % 13);
            if (facade.PlayOneShotSFX(ids[i % ids.Count], at, 0f, null, null, nameof(SoundSpawnBehaviourBase)) is null)
                throw new InvalidOperationException("The pool ran out of elements.");
        }
    }

    // Not measured: stop everything and let the next frame hand every element back.
    private static void Recycle(HeadlessHost host, SoundFacade facade)
    {
        facade._pOneShotPool!.StopAll();
        host.Step();
    }
}
