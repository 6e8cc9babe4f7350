using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Placed in the main scene; marks that the run went through it.</summary>
public class RunFromMain : Component
{
    public const string LOG_TAG = "[RunFromMain] ";

    private static bool _didRunFromMain;

    public static bool _pDidRunFromMain
    {
        get
        {
            if (!_didRunFromMain) Log.Warning(LOG_TAG + "Did not run from Main");
            return _didRunFromMain;
        }
    }

    protected override void OnCreated() => _didRunFromMain = true;

    [StaticReset]
    internal static void ResetStatics() => _didRunFromMain = false;
}
