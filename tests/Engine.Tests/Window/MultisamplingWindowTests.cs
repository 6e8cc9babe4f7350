/*
 * Checks which multisampling level the host opens its window with, given a stored preference, an
 * explicit option, both or neither. Each case writes the preference into a temporary data folder,
 * runs the host for two frames and compares the level it reports and logs.
 */
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tests.Core;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class MultisamplingWindowTests
{
    private static (int Samples, int Exit, string[] Logged) OpenWithStored(int? stored, int? option)
    {
        using var data = new TempFolder(asDataFolder: true);
        // Null stores nothing at all, which differs from storing 0.
        if (stored is { } s)
        {
            PreferenceStore.SetInt(QualitySettings.AntiAliasingPreferenceKey, s);
            PreferenceStore.Save();
            // Forgets the values held in memory, so the host has to read the preference back from
            // what was saved.
            PreferenceStore.ResetStatics();
        }
        // Capturing has to begin before the run, since the level is logged during it.
        using var log = new LogCapture();
        var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 180, FrameLimit = 2, Multisampling = option });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            new SceneObject("Camera").AddComponent<Camera>();
        });
        return (host.WindowMultisampling, exit, log.Of(LogType.Info).Where(m => m.StartsWith("Window multisampling", StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// An option beats the stored value, so 0 with option 4 gives 4. A stored 5 is not accepted and
    /// falls back to the default, while a stored 0 is kept.
    /// </summary>
    [WindowTheory]
    [InlineData(null, null, RaylibHostOptions.DefaultMultisampling)]
    [InlineData(0, null, 0)]
    [InlineData(2, null, 2)]
    [InlineData(5, null, RaylibHostOptions.DefaultMultisampling)]
    [InlineData(0, 4, 4)]
    public void TheWindowOpensWithTheRememberedAntiAliasingUnlessTheOptionsSay(int? stored, int? option, int expected)
    {
        var (samples, exit, logged) = OpenWithStored(stored, option);
        Assert.Equal(0, exit);
        Assert.Equal(expected, samples);
        Assert.StartsWith($"Window multisampling: {expected}", Assert.Single(logged));
    }
}
