/// <summary>One template for the <see cref="ScreenLoader"/>, and whether it is the screen to show once all are loaded.</summary>
[Serializable]
public class ScreenLoaderInfo
{
    public ScreenBase? screenBase;
    public bool immediatelyShowOnLoad;

    public ScreenLoaderInfo() { }

    public ScreenLoaderInfo(ScreenBase? screenBase)
    {
        this.screenBase = screenBase;
    }
}
