/// <summary>The menu's first page: two empty columns; the manager builds its buttons each time the menu opens.</summary>
public class KelvorDebugMenu_MainMenu : KelvorDebugMenu_TwoInfoColumns
{
    public KelvorDebugMenu_MainMenu(string menuName) : base(menuName)
    {
        _refreshTextAreaFunction = static () => "";
        _secondColoumTextFunction = static () => "";
    }
}
