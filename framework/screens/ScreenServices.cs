namespace KeltraEngine;

/// <summary>The screens' static state (the back-button and screen events), back to its start.</summary>
internal static class ScreenServices
{
    public static void Reset()
    {
        BackButtonHandler.ResetStatics();
        ScreenBase.ResetStatics();
        ScreenFacade.ResetStatics();
    }
}
