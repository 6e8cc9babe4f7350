/// <summary>Lets an exiting screen hold up the transition that exits it until it reaches its soft exit.</summary>
public interface IScreenTransitionManager
{
    void BeginExitScreenJob();

    void EndExitScreenJob();

    void BeginBlockNextScreenJob();

    void EndBlockNextScreenJob();
}
