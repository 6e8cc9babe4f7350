using Pravok.Engine;

/// <summary>The "SCENE LOADER" page: one button per scene of the build, by build index, that loads it in place of all.</summary>
public class KelvorDebugMenu_SceneLoader : KelvorDebugMenu
{
    public KelvorDebugMenu_SceneLoader(string menuName) : base(menuName)
    {
        for (int i = 0; i < SceneCatalogue.Count; i++)
        {
            int buildIndex = i;
            string label = Path.GetFileNameWithoutExtension(SceneCatalogue.GetName(i) ?? string.Empty);
            AddButton(new KelvorDebugMenuButton(this, label, () => SceneManager.LoadScene(buildIndex, LoadSceneMode.Single)));
        }
    }
}
