using System.Numerics;
using Dig;
using Pravok.Content.Items;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Content.Tests.Dig;

/// <summary>
/// The real world with site A's brush at rest on cleared ground, once the item spawners are full and with the
/// museum's visitor spawning off (each visitor is a new object, by design): nothing allocates.
/// </summary>
public sealed class DigWorldSteadyStateTests
{
    [Fact]
    public void ABrushAtRestInTheBuiltWorldAllocatesNothingFrameAfterFrame()
    {
        var host = new HeadlessHost(1f / 60f);
        GameStatics.ResetAll();
        PreferenceStore.ResetStatics();
        PreferenceStore.DeleteAll();
        RandomSource.Shared.Seed(23);
        GameContent.Boot();
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene?.Name == WorldScene.Name && Player.GetInstance() != null, 120));
        host.Step();
        var site = SceneManager.FindAll<DigSite>(includeInactive: true).Single(s => s._itemReward!.id == ItemCatalogue.Trilobite);
        var area = site.GetCurrentDigArea()!;
        var player = Player.GetInstance()!;
        var c = player._characterController!;
        c.Enabled = false; player.Transform.Position = area.Transform.Position + new Vector3(0f, 0f, -5f); c.Enabled = true;
        host.Step(3);
        site._minigameDetect!.SetStart();
        site._minigameDetect.Complete();
        foreach (var museum in SceneManager.FindAll<Museum>(includeInactive: true)) museum.SceneObject.SetActive(false);
        host.Step();
        // The cells under the brush go, their dust settles and the start's shell spawner fills up.
        host.Step(4000);
        var lines = new List<string>();
        for (int i = 0; i < 2000; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d != 0) lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {Time.FrameCount}: {d} bytes"));
        }
        Assert.True(lines.Count == 0, string.Join("\n", lines.Take(20)));
        host.Dispose();
    }
}
