/// <summary>A screen class with one static instance, set when the screen facade registers the screen and never cleared.</summary>
public abstract class ScreenBase<ScreenSingletonT> : ScreenBase where ScreenSingletonT : ScreenBase<ScreenSingletonT>
{
    public static ScreenSingletonT? _pInstance { get; private set; }

    protected override void OnRegisterScreen()
    {
        base.OnRegisterScreen();
        _pInstance = (ScreenSingletonT)this;
    }
}
