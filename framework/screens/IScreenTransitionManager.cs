namespace KeltraEngine;

/// <summary>How exiting screens hold a transition back: the next screen comes in once every blocking job has ended.</summary>
public interface IScreenTransitionManager
{
    void BeginExitScreenJob();
    void EndExitScreenJob();
    void BeginBlockNextScreenJob();
    void EndBlockNextScreenJob();
}
