using KelvorEngine;
using KelvorEngine.SaveData;

/// <summary>
/// Puts every static the game keeps back to its first-run state, so a test (or a second run inside one process)
/// starts like a fresh launch. Each class that keeps statics has its own reset; this is the one list of them.
/// </summary>
internal static class GameStatics
{
    internal static void ResetForTests()
    {
        InitialisationFacade.ResetStaticsForTests();
        KelvorScriptableObjectReference.ResetStaticsForTests();
        SceneObjectReference.ResetStaticsForTests();
        RunFromMain.ResetStaticsForTests();
        ScriptableObjectWithId.ResetStaticsForTests();
        SaveDataFacade.ResetForTests();
        AppOpenCloseEvents.ResetForTests();
        KelvorDebugMenuManager.ResetForTests();
        InternetTime.ResetForTests();
        SessionFacade.ResetForTests();
        FirstLaunchChecker.ResetForTests();
        TimedEventManager.ResetForTests();
        TimedEventController.ResetForTests();
        SoundFacade.ResetStaticsForTests();
        AudioListenerPriority.ResetStaticsForTests();
        HapticManager.ResetStaticsForTests();
        GameFeedback.ResetForTests();
        ScreenBase.ResetStaticsForTests();
        ScreenFacade.ResetStaticsForTests();
        Facades<ScreenFacade>.ResetStaticsForTests();
        ScreenFlowInit.ResetStaticsForTests();
        BackButtonHandler.ResetStaticsForTests();
    }
}
