using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The framework's services, added to the engine's one service list (after the engine's own, in this order).
/// The app calls <see cref="Register"/> once at start-up, before the first frame, and so does every test
/// assembly that uses the framework. A framework class with static state adds its reset here (and its frame
/// hooks, if it has any), instead of registering itself when first touched.
/// </summary>
public static class FrameworkServices
{
    public static void Register()
    {
        EngineServices.Register(new EngineServices.Service("KeltraEngine.ActionQueue", ActionQueue.ResetIds));
    }
}
