/// <summary>The loading screen's class; its looks are authored.</summary>
public class ScreenLoading : ScreenBase<ScreenLoading>
{
}
