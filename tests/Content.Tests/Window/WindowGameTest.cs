using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// A test of the whole game in a real window. It starts from a new game on disk (the window host resets the engine,
/// which reads the store afresh) and leaves an empty store, normal time and no scripted input behind. Its pictures go
/// to the folder PRAVOK_SHOTS_DIR names, else to the test data folder.
/// </summary>
public abstract class WindowGameTest : IDisposable
{
    /// <param name="tutorialDone">Start from a store in which the tutorial is complete, for views of the whole world.</param>
    protected WindowGameTest(bool tutorialDone = false)
    {
        Log.WriteToConsole = false;
        PreferenceStore.ResetStatics();
        PreferenceStore.DeleteAll();
        if (tutorialDone)
        {
            KelvorEngine.SaveData.SaveDataFacade.SetBool(Tutorial.SAVE_KEY_COMPLETE, true);
            KelvorEngine.SaveData.SaveDataFacade.Save();
        }
        PreferenceStore.Save();
        GameStatics.ResetAll();
    }

    internal static string ShotPath(string name)
    {
        string folder = Environment.GetEnvironmentVariable("PRAVOK_SHOTS_DIR") is { Length: > 0 } dir ? dir : Path.Combine(TempFolder.ForTests, "shots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Input.SetSource(null);
        Time.TimeScale = 1f;
        GameStatics.ResetAll();
        PreferenceStore.ResetStatics();
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        PreferenceStore.ResetStatics();
        Log.WriteToConsole = true;
    }
}
