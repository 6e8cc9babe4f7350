/// <summary>The "COMPONENT" page: a component, or anything reached from it, as text, with a button per field to walk deeper.</summary>
public class KelvorDebugMenu_SystemObject : KelvorDebugMenu
{
    public const string LOG_TAG = "[KelvorDebugMenu_SystemObject] ";

    public KelvorDebugMenu_SystemObject(string menuName) : base(menuName)
    {
    }
}
