using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A d-pad screen of UI buttons (a panel, the buttons floating over the station), in the order they were added.</summary>
public sealed class DpadButtonScreen(int depth = 0, bool isBlocking = false) : DpadUI.IScreen
{
    readonly List<DpadButton> _elements = new();

    public int _pDepth { get; set; } = depth;
    public bool _pIsBlocking { get; set; } = isBlocking;
    public bool _pIsScrollingHorizontal { get; set; }
    public bool _pIsScrollingVertical { get; set; }

    /// <summary>The element a shown screen focuses first, when it can.</summary>
    public DpadButton? _pInitialFocus { get; set; }

    public int _pElementCount => _elements.Count;
    public DpadUI.IElement? _pInitialFocusElement => _pInitialFocus;
    public IReadOnlyList<DpadButton> _pButtons => _elements;

    public DpadUI.IElement? GetElement(int i) => (uint)i < (uint)_elements.Count ? _elements[i] : null;

    public DpadButton Add(Button button, int depth = 0)
    {
        var element = new DpadButton(button, this, depth);
        _elements.Add(element);
        return element;
    }

    /// <summary>Every active button under the root, in hierarchy order; the first becomes the initial focus unless one is set.</summary>
    public void AddButtonsUnder(Transform root)
    {
        foreach (var button in root.SceneObject.GetComponentsInChildren<Button>())
        {
            var element = Add(button);
            _pInitialFocus ??= element;
        }
    }

    public void Clear()
    {
        _elements.Clear();
        _pInitialFocus = null;
    }

    public bool GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = 0;
        return false;
    }

    public void OnElementGainedFocus(DpadUI.IElement element) { }

    public void OnElementLostFocus(DpadUI.IElement element) { }
}
