using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Moves a focus between UI elements with directional input. Given the focused element and a direction it picks
/// the nearest element that lies that way, preferring those almost straight ahead, by the geometry of the
/// elements' screen rectangles; and it keeps the focus on a reachable element as screens come, go and change
/// layout. Its owner feeds it the screen events; blocking screens (and blocking elements of a screen) make what
/// lies beneath them unreachable.
/// </summary>
public sealed class DpadUI
{
    public interface IScreen
    {
        int _pElementCount { get; }

        IElement? GetElement(int i);

        IElement? _pInitialFocusElement { get; }

        int _pDepth { get; }

        /// <summary>Nothing on a screen of smaller depth can be reached while this screen is up.</summary>
        bool _pIsBlocking { get; }

        /// <summary>Elements may lie off screen horizontally and still be reached (the screen scrolls them in).</summary>
        bool _pIsScrollingHorizontal { get; }

        bool _pIsScrollingVertical { get; }

        /// <summary>True when elements of this screen below some element depth can't be reached; gives that depth.</summary>
        bool GetBlockingElementDepth(out int blockingElementDepth);

        void OnElementGainedFocus(IElement element);

        void OnElementLostFocus(IElement element);
    }

    public interface IElement
    {
        IScreen? _pScreen { get; }

        /// <summary>The element's rectangle in screen pixels (origin bottom-left, y up), as of its last refresh.</summary>
        Rect _pRect { get; }

        int _pDepth { get; }

        bool _pIsVisible { get; }

        void RefreshRect();

        void OnGainedFocus();

        void OnLostFocus();
    }

    public delegate void DOnFocusElementChanged(IElement? oldFocusElement, IElement? newFocusElement);

    public const float CLOSE_ANGLE_MAX_DEFAULT = 10f;
    public const float ALLOW_ANGLE_MAX_DEFAULT = 60f;

    readonly string _instanceId;
    readonly List<IScreen> _activeScreens = new();
    readonly List<IElement> _activeElements = new();
    IElement? _focusElem;
    int? _blockingScreenDepth;
    int? _blockingElementDepth;
    DOnFocusElementChanged? _onFocusElementChanged;

    public DpadUI(string name)
    {
        _instanceId = name ?? "";
        _pLogTag = "[DpadUI:" + _instanceId + "] ";
    }

    public string _pLogTag { get; }

    public event DOnFocusElementChanged _pOnFocusElementChanged
    {
        add => _onFocusElementChanged += value;
        remove => _onFocusElementChanged -= value;
    }

    public IElement? _pFocusElement
    {
        get => _focusElem;
        set => SetFocusElementInt(value);
    }

    public int _pActiveScreenCount => _activeScreens.Count;

    public IReadOnlyList<IElement> _pActiveElements => _activeElements;

    public IReadOnlyList<IScreen> _pActiveScreens => _activeScreens;

    // ---- moving the focus ----------------------------------------------------------------------

    /// <summary>Focuses the best element in the direction (screen pixels, y up) from the focused one, if there is one.</summary>
    public void ChangeFocus(Vector2 dir)
    {
        if (_focusElem is null)
        {
            Log.Warning(_pLogTag + "Cannot change focus because no current focus");
            return;
        }
        var best = GetBestLinkedElement(_focusElem, dir, CLOSE_ANGLE_MAX_DEFAULT * Mathf.Deg2Rad, ALLOW_ANGLE_MAX_DEFAULT * Mathf.Deg2Rad);
        if (best is not null) SetFocusElementInt(best);
    }

    /// <summary>
    /// The nearest reachable element within <paramref name="allowAngleMax"/> of the direction (radians); elements
    /// within <paramref name="closeAngleMax"/> beat any that are not; equal distances keep the earlier element.
    /// </summary>
    public IElement? GetBestLinkedElement(IElement fromElem, Vector2 inDir, float closeAngleMax, float allowAngleMax)
    {
        if (inDir == Vector2.Zero) return null;
        inDir = Vector2.Normalize(inDir);
        float allowCos = MathF.Cos(allowAngleMax), closeCos = MathF.Cos(closeAngleMax);
        var fromRect = fromElem._pRect;
        IElement? best = null;
        bool bestClose = false;
        float bestDist = 0f;
        foreach (var elem in _activeElements)
        {
            if (elem == fromElem || !IsElementTargetable(elem)) continue;
            if (!GetLinkVector(fromRect, elem._pRect, out var dir, out float dist)) continue;
            float d = Vector2.Dot(dir, inDir);
            if (d < allowCos) continue;
            bool close = d >= closeCos;
            if (bestClose && !close) continue;
            if (best is null || (close && !bestClose) || dist < bestDist)
            {
                best = elem;
                bestClose = close;
                bestDist = dist;
            }
        }
        return best;
    }

    /// <summary>
    /// The way from one rectangle to another: <paramref name="dist"/> is the length of the gap between them
    /// (0 when they overlap or touch on both axes) and <paramref name="dir"/> its direction, or, without a gap,
    /// the direction from centre to centre. False when the rectangles share their centre: there is no way to go.
    /// </summary>
    public static bool GetLinkVector(Rect fromRect, Rect toRect, out Vector2 dir, out float dist)
    {
        var gap = Vector2.Zero;
        if (fromRect.XMax < toRect.X) gap.X = toRect.X - fromRect.XMax;
        else if (fromRect.X > toRect.XMax) gap.X = toRect.XMax - fromRect.X;
        if (fromRect.YMax < toRect.Y) gap.Y = toRect.Y - fromRect.YMax;
        else if (fromRect.Y > toRect.YMax) gap.Y = toRect.YMax - fromRect.Y;
        dist = gap.Length();
        if (dist != 0f)
        {
            dir = gap / dist;
            return true;
        }
        // Overlapping: only the way counts, so the centre difference is a unit vector like any other direction.
        var centres = toRect.Center - fromRect.Center;
        float length = centres.Length();
        dir = length == 0f ? Vector2.Zero : centres / length;
        return length != 0f;
    }

    /// <summary>Visible, not under a blocking screen or below a blocking element depth, and on screen unless its screen scrolls.</summary>
    public bool IsElementTargetable(IElement? elem, Rect? elemRect = null)
    {
        if (elem is null || !elem._pIsVisible) return false;
        var screen = elem._pScreen;
        if (screen is not null && _blockingScreenDepth is { } screenDepth)
        {
            if (screen._pDepth < screenDepth) return false;
            if (_blockingElementDepth is { } elementDepth && screen._pDepth == screenDepth && elem._pDepth < elementDepth) return false;
        }
        var rect = elemRect ?? elem._pRect;
        bool offHorizontally = rect.XMax < 0f || rect.X > Screen.Width;
        bool offVertically = rect.YMax < 0f || rect.Y > Screen.Height;
        if (offHorizontally && screen?._pIsScrollingHorizontal != true) return false;
        if (offVertically && screen?._pIsScrollingVertical != true) return false;
        return true;
    }

    /// <summary>
    /// Focuses the next reachable active element after the focused one in activation order (the one before, going
    /// backwards), round the end; the first reachable one when nothing has the focus.
    /// </summary>
    public void CycleFocus(bool backwards = false)
    {
        if (NextInCycle(backwards) is { } next) SetFocusElementInt(next);
    }

    /// <summary>The element <see cref="CycleFocus"/> would focus, without focusing it; null when none is reachable.</summary>
    public IElement? NextInCycle(bool backwards = false)
    {
        int count = _activeElements.Count;
        if (count == 0) return null;
        int start = _focusElem is null ? -1 : _activeElements.IndexOf(_focusElem);
        if (start < 0) start = backwards ? 0 : -1;
        int dir = backwards ? -1 : 1;
        for (int n = 1; n <= count; n++)
        {
            var elem = _activeElements[((start + dir * n) % count + count) % count];
            if (IsElementTargetable(elem)) return elem;
        }
        return null;
    }

    /// <summary>Measures every shown screen's elements again and keeps a reachable focus (a layout change without new content).</summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < _activeScreens.Count; i++)
        {
            var screen = _activeScreens[i];
            for (int e = 0; e < screen._pElementCount; e++) screen.GetElement(e)?.RefreshRect();
        }
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    void SetFocusElementInt(IElement? newElem)
    {
        if (newElem == _focusElem) return;
        var old = _focusElem;
        _focusElem = newElem;
        if (old is not null)
        {
            old.OnLostFocus();
            old._pScreen?.OnElementLostFocus(old);
        }
        if (newElem is not null)
        {
            newElem.OnGainedFocus();
            newElem._pScreen?.OnElementGainedFocus(newElem);
        }
        _onFocusElementChanged?.Invoke(old, newElem);
    }

    // ---- screen events -------------------------------------------------------------------------

    public void OnShowScreen(IScreen? screen)
    {
        if (screen is null)
        {
            Log.Error(_pLogTag + "Expected screen to have IScreen");
            return;
        }
        if (!_activeScreens.Contains(screen)) _activeScreens.Add(screen);
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    public void OnShowScreenComplete(IScreen? screen)
    {
        if (screen is null) return;
        ActivateElements(screen);
        EnsureValidFocusElement(screen._pInitialFocusElement);
    }

    public void OnExitScreen(IScreen? screen)
    {
        if (screen is null) return;
        RemoveElements(screen);
        EnsureValidFocusElement(null);
    }

    public void OnExitScreenComplete(IScreen? screen)
    {
        if (screen is null) return;
        _activeScreens.Remove(screen);
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    /// <summary>
    /// The screen's layout moved (and, with <paramref name="hasContentChanged"/>, its elements changed: the new
    /// ones are given, or, when none are, all of them are taken afresh).
    /// </summary>
    public void OnScreenLayoutChanged(IScreen? screen, bool hasContentChanged, List<IElement>? newElements)
    {
        if (screen is null) return;
        if (hasContentChanged)
        {
            if (newElements is { Count: > 0 })
            {
                foreach (var elem in newElements) ActivateElement(elem);
            }
            else
            {
                RemoveElements(screen);
                ActivateElements(screen);
            }
        }
        for (int i = 0; i < screen._pElementCount; i++) screen.GetElement(i)?.RefreshRect();
        RefreshBlockingDepth();
        EnsureValidFocusElement(null);
    }

    void ActivateElements(IScreen screen)
    {
        for (int i = 0; i < screen._pElementCount; i++) ActivateElement(screen.GetElement(i));
    }

    void ActivateElement(IElement? elem)
    {
        if (elem is null) return;
        if (!_activeElements.Contains(elem)) _activeElements.Add(elem);
        elem.RefreshRect();
    }

    void RemoveElements(IScreen screen)
    {
        for (int i = 0; i < screen._pElementCount; i++)
            if (screen.GetElement(i) is { } elem) _activeElements.Remove(elem);
        // Elements the screen no longer lists still belong to it.
        _activeElements.RemoveAll(e => e._pScreen == screen);
    }

    /// <summary>Keeps a reachable focus: the focused element, else <paramref name="initFocus"/>, else the first reachable one, else none.</summary>
    public void EnsureValidFocusElement(IElement? initFocus)
    {
        if (IsActiveAndTargetable(_focusElem)) return;
        if (IsActiveAndTargetable(initFocus))
        {
            SetFocusElementInt(initFocus);
            return;
        }
        IElement? first = null;
        foreach (var elem in _activeElements)
        {
            if (!IsElementTargetable(elem)) continue;
            first = elem;
            break;
        }
        SetFocusElementInt(first);
    }

    bool IsActiveAndTargetable(IElement? elem) => elem is not null && _activeElements.Contains(elem) && IsElementTargetable(elem);

    void RefreshBlockingDepth()
    {
        _blockingScreenDepth = null;
        _blockingElementDepth = null;
        foreach (var screen in _activeScreens)
        {
            int depth = screen._pDepth;
            if (screen._pIsBlocking)
            {
                if (_blockingScreenDepth is null || depth > _blockingScreenDepth)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = null;
                }
            }
            else if ((_blockingScreenDepth is null || depth >= _blockingScreenDepth) && screen.GetBlockingElementDepth(out int elementDepth))
            {
                if (_blockingScreenDepth is null || depth > _blockingScreenDepth || _blockingElementDepth is null || elementDepth > _blockingElementDepth)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = elementDepth;
                }
            }
        }
    }
}
