/*
 * Checks how FirstLaunchChecker decides whether this is the first launch and how it remembers the
 * answer under the save key HDFL. A stored true there means the first launch is over, and an older
 * preference key can say the same. The tests build a ServicesScope, set stored values before
 * adding the component, and then read the static property. The backend's journal and disk show
 * what was written and saved.
 */
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.Services;

public class FirstLaunchCheckerTests
{
    /// <summary>
    /// Counts set operations in the backend's journal, so it shows repeated writes that the final
    /// stored value would hide. The count starts again after Restart.
    /// </summary>
    private static int Writes(ServicesScope scope, string key) => scope.Backend.Journal.Count(j => j == "set " + key);

    [Fact]
    public void TheFirstRunIsTheFirstLaunchAndTheRunAfterARestartIsNot()
    {
        using var scope = new ServicesScope();
        scope.Boot();
        scope.Add<FirstLaunchChecker>("First launch");

        Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        // Read twice on purpose: the write of HDFL must not turn the answer to false within the
        // same run, and one write and one log line must serve both reads.
        Assert.True(FirstLaunchChecker._pIsFirstLaunch);
        Assert.Equal(1, Writes(scope, "HDFL"));
        Assert.Equal(1, scope.Count("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True"));

        scope.Host.Step();
        scope.Close();
        // Saved data survives the restart but the static answer must not, so the second run has to
        // work it out from HDFL.
        scope.Restart();
        scope.Boot();
        scope.Add<FirstLaunchChecker>("First launch");

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.Equal(0, Writes(scope, "HDFL"));
        Assert.Equal(1, scope.Count("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=False"));
    }

    [Fact]
    public void AnOlderPreferenceKeyMeansTheFirstLaunchIsDoneAndHdflStaysUnwritten()
    {
        using var scope = new ServicesScope();
        // Must be set before the component is added, because the answer is settled from what is
        // stored at that time.
        PreferenceStore.SetInt("legacyProgress", 3);
        scope.Add<FirstLaunchChecker>("First launch", c => c._altCheckPlayerPrefsKey = "legacyProgress");

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.Equal(0, Writes(scope, "HDFL"));
        Assert.False(SaveDataFacade.HasKey("HDFL"));
    }

    [Fact]
    public void WithoutTheComponentTheValueStillComesFromHdflAfterAnError()
    {
        using var scope = new ServicesScope();
        // True means "already launched", so the property below gives the opposite value.
        SaveDataFacade.SetBool("HDFL", true);

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.Contains("[FirstLaunchChecker] Missing singleton instance.  Please ensure placement in Main scene.", scope.Errors);
    }

    [Fact]
    public void AsAStartUpJobItFinishesAtOnceAndItsDestructionSaves()
    {
        using var scope = new ServicesScope();
        var boot = scope.Add<InitialisationFacade>("Boot");
        var checker = scope.Add<FirstLaunchChecker>("First launch");
        var proxyObject = new SceneObject("First launch job");
        proxyObject.SetActive(false);
        proxyObject.Transform.SetParent(boot.Transform, false);
        proxyObject.AddComponent<InitialisationProxy>()._targetScript = checker;
        proxyObject.SetActive(true);

        scope.Host.Step();
        Assert.Equal(InitialisationState.FINISHED, checker._pInitialisationState);
        Assert.True(boot._pHasFinished);

        // Taken just before the destruction so that the start-up saves do not count.
        int saves = scope.Backend.Saves.Count;
        EngineObject.DestroyImmediate(checker.SceneObject);
        Assert.True(scope.Backend.Saves.Count > saves);
        // The flag is held on disk as the integer 1, not as a boolean.
        Assert.Equal(1, scope.Backend.Disk["HDFL"]);
    }

    [Fact]
    public void ASecondCheckerRemovesItself()
    {
        using var scope = new ServicesScope();
        var first = scope.Add<FirstLaunchChecker>("First launch");
        var second = scope.Add<FirstLaunchChecker>("First launch 2");
        scope.Host.Step();

        Assert.Contains("[FirstLaunchChecker] Instance already exists", scope.Errors);
        // The reference is still held, but a destroyed engine object converts to false.
        Assert.False(second);
        Assert.Same(first, FirstLaunchChecker._pInstance);
        // The duplicate must go before it evaluates the launch, or this line would be logged
        // twice.
        Assert.Equal(1, scope.Count("[FirstLaunchChecker] SetFirstLaunchValue"));
    }
}
