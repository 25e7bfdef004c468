/*
 * Lets DpadUI be tested without a scene of real screens and buttons. A test sets the public
 * fields, DpadUI reads them through the interface properties, and the focus callbacks write to the
 * one journal that a screen shares with its elements. The journal therefore fixes the order of
 * calls between the two.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Input;

/// <summary>A screen of d-pad elements with settable depth and blocking, noting focus changes in a journal.</summary>
sealed class FakeScreen(string name, Journal journal) : DpadUI.IScreen
{
    public readonly List<FakeElement> Elements = new();
    public int Depth;
    public bool Blocking, ScrollsHorizontally, ScrollsVertically;
    /// <summary>
    /// Null means the screen sets no blocking element depth, which differs from a blocking depth of
    /// 0.
    /// </summary>
    public int? BlockingElementDepth;
    public FakeElement? InitialFocus;

    public FakeElement Add(string elementName, Rect rect, int depth = 0)
    {
        var e = new FakeElement(elementName, rect, this, journal) { Depth = depth };
        // List order is the index order that GetElement shows to DpadUI, so the order of the Add
        // calls can decide which element is met first.
        Elements.Add(e);
        return e;
    }

    public int _pElementCount => Elements.Count;
    public DpadUI.IElement? GetElement(int i) => Elements[i];
    public DpadUI.IElement? _pInitialFocusElement => InitialFocus;
    public int _pDepth => Depth;
    public bool _pIsBlocking => Blocking;
    public bool _pIsScrollingHorizontal => ScrollsHorizontally;
    public bool _pIsScrollingVertical => ScrollsVertically;

    public bool GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = BlockingElementDepth ?? 0;
        return BlockingElementDepth is not null;
    }

    public void OnElementGainedFocus(DpadUI.IElement element) => journal.Add($"{name} gained {element}");
    public void OnElementLostFocus(DpadUI.IElement element) => journal.Add($"{name} lost {element}");

    public override string ToString() => name;
}

/// <summary>An element whose rectangle is read when refreshed, as a real one measures itself then.</summary>
sealed class FakeElement(string name, Rect rect, DpadUI.IScreen? screen, Journal journal) : DpadUI.IElement
{
    public Rect NextRect = rect;
    public int Depth;
    public bool Visible = true;
    /// <summary>
    /// Lags behind NextRect until RefreshRect copies it, so a test can move an element before the
    /// dpad has measured it again. Visible and Depth take effect at once.
    /// </summary>
    Rect _rect = rect;

    public DpadUI.IScreen? _pScreen => screen;
    public Rect _pRect => _rect;
    public int _pDepth => Depth;
    public bool _pIsVisible => Visible;
    public void RefreshRect() => _rect = NextRect;
    public void OnGainedFocus() => journal.Add($"{name} gained");
    public void OnLostFocus() => journal.Add($"{name} lost");

    /// <summary>
    /// The screen's journal lines and the tests' expected strings rely on this being the bare name.
    /// </summary>
    public override string ToString() => name;
}
