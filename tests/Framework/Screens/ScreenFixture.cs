using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

/// <summary>
/// A headless host (0.1 s frames) with a screen facade on an overlay canvas, a back-button handler and scripted
/// keys; screens made here are registered with the facade and hidden, as loaded templates are.
/// </summary>
sealed class ScreenFixture : FrameworkFixture
{
    public const float FrameTime = 0.1f;

    public readonly ScriptedInputSource Input = new();
    public readonly ScreenFacade Facade;
    public readonly BackButtonHandler BackButton;
    public readonly Canvas Canvas;

    public ScreenFixture(int flowCountMax = 4) : base(FrameTime)
    {
        Forecourt.Engine.Input.Source = Input;
        var root = new SceneObject("ScreenFacade");
        root.SetActive(false);
        Facade = root.AddComponent<ScreenFacade>();
        Facade._screenFlowCountMax = flowCountMax;
        BackButton = root.AddComponent<BackButtonHandler>();
        Canvas = new SceneObject("UI Canvas", root.Transform).AddComponent<Canvas>();
        Facade._uguiMainCanvas = Canvas;
        root.SetActive(true);
        Host.Step();
    }

    public ScreenFlow Main => Facade._pMainScreenFlow!;

    /// <summary>A registered, hidden screen under the canvas, with the given tweeners below it.</summary>
    public T Screen<T>(string name, int depth = 0, params TestTweener[] tweeners) where T : ScreenBase, new()
    {
        var obj = new SceneObject(name, Canvas.Transform);
        var screen = obj.AddComponent<T>();
        screen._pDepth = depth;
        foreach (var spec in tweeners) spec.AddTo(obj);
        Facade.RegisterScreen(screen);
        obj.SetActive(false);
        return screen;
    }

    public TestScreen Screen(string name, int depth = 0, params TestTweener[] tweeners) => Screen<TestScreen>(name, depth, tweeners);

    /// <summary>A key down for one frame, then a frame with it up.</summary>
    public void Tap(Key key)
    {
        Input.TapKey(key);
        Host.RunFrames(2);
    }
}

/// <summary>A screen that notes its hooks in its journal and, when asked, takes the back button.</summary>
class TestScreen : ScreenBase
{
    public readonly List<string> Journal = new();
    public bool HandlesBack;
    public int BackPresses;

    protected override void OnShowScreen()
    {
        base.OnShowScreen();
        Journal.Add("show");
    }

    protected override void OnScreenShowComplete()
    {
        base.OnScreenShowComplete();
        Journal.Add("shown");
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        Journal.Add("exit");
    }

    protected override void OnScreenSoftExitComplete()
    {
        Journal.Add("soft exit");
        base.OnScreenSoftExitComplete();
    }

    protected override void OnScreenExitComplete()
    {
        Journal.Add("exited");
        base.OnScreenExitComplete();
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        BackPresses++;
        if (HandlesBack) isHandled = true;
    }
}

/// <summary>A screen class of its own, for the per-class instance.</summary>
sealed class SingleScreen : ScreenBase<SingleScreen>
{
}

/// <summary>How a <see cref="TimedTweener"/> below a test screen behaves: null takes no part, a negative duration ends the tween itself.</summary>
sealed record TestTweener(float? In = null, float? Out = null, bool Blocking = false)
{
    public void AddTo(SceneObject screen)
    {
        var tweener = new SceneObject("Tweener", screen.Transform).AddComponent<TimedTweener>();
        tweener.In = In;
        tweener.Out = Out;
        tweener.Blocking = Blocking;
    }
}

/// <summary>Takes part in a screen's tween-in or tween-out when given a duration.</summary>
sealed class TimedTweener : Component, IScreenTweener
{
    public float? In, Out;
    public bool Blocking;

    public bool _pIsAutoTweenIn => In is not null;
    public bool _pIsAutoTweenOut => Out is not null;
    public float _pAutoTweenInDuration => In ?? -1f;
    public float _pAutoTweenOutDuration => Out ?? -1f;
    public bool _pIsAutoTweenOutBlocking => Blocking;
    public bool _pIsTweeningIn => false;
    public bool _pIsTweeningOut => false;
    public void BeginAutoTweenIn() { }
    public void BeginAutoTweenOut() { }
    public void ForceEndTween() { }
}
