namespace KelvorEngine.SaveData;

public static partial class SaveDataFacade
{
    /// <summary>The root page: one page per group, "global" first, built anew at every showing.</summary>
    public class DebugMenu : KelvorDebugMenu
    {
        public DebugMenu() : base("SAVE DATA FACADE") { }

        protected override void OnPreShow()
        {
            base.OnPreShow();
            RemoveAllButtons();
            AddButton(new KelvorDebugMenuButton(this, _pGlobalGroup.CreateDebugMenu()));
            foreach (var group in _pExternalGroups)
                AddButton(new KelvorDebugMenuButton(this, group.CreateDebugMenu()));
        }
    }
}
