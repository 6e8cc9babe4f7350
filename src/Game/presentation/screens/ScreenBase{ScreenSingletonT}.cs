using Pravok.Engine;

/// <summary>A screen class with one static instance, set when the screen facade registers the screen; only a reset clears it.</summary>
public abstract class ScreenBase<ScreenSingletonT> : ScreenBase where ScreenSingletonT : ScreenBase<ScreenSingletonT>
{
    // Each closed type has its own instance, so each registers its own reset when first used.
    static ScreenBase() => EngineRuntime.OnReset(ResetStatics);

    public static ScreenSingletonT? _pInstance { get; private set; }

    internal static new void ResetStatics() => _pInstance = null;

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _pInstance = (ScreenSingletonT)this;
    }
}
