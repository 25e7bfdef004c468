using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A long list of equally sized UI elements in a scroll view that keeps only the elements near the visible part
/// alive. It builds its scroll view at creation (unless one is set), takes element copies from a pool of one
/// template, places each at its list index and hands it to its owner to fill with that index's data. As the
/// content scrolls, elements leaving the window (the visible ones plus <see cref="_listElementAllocPadding"/> on
/// each side) go back to the pool and the indices coming in get elements from it; nothing is created while
/// scrolling. Elements with a canvas of their own are shown and hidden by switching the canvas.
/// </summary>
public abstract class ScrollingPooledListBase : Component
{
    public interface IOwner
    {
        int _pElementCount { get; }

        void InitialiseElementUI(SceneObject elementUI, int elementIdx);

        void UninitialiseElementUI(SceneObject elementUI, int elementIdx);
    }

    public struct ActiveElementUI(SceneObject? go, int idx)
    {
        public SceneObject? _go = go;

        /// <summary>The element's list index; -1 marks a free slot.</summary>
        public int _idx = idx;
    }

    public static readonly ActiveElementUI NULL_ACTIVE_ELEMENT_UI = new(null, -1);

    public static readonly Vector2 VECTOR2_CENTRE = new(0.5f, 0.5f);
    public static readonly Vector2 VECTOR2_BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 VECTOR2_LEFT = new(0f, 0.5f);
    public static readonly Vector2 VECTOR2_TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 VECTOR2_TOP = new(0.5f, 1f);
    public static readonly Vector2 VECTOR2_TOP_RIGHT = new(1f, 1f);

    public const string LOG_TAG = "[ScrollingPooledListBase] ";

    /// <summary>The owner: an <see cref="IOwner"/>, or a scene object carrying one.</summary>
    public object? _owner;
    public SceneObject? _listElementUIPrefab;
    public int _listElementUIPoolSize;

    /// <summary>Insets of the elements from the content's edges, in pixels.</summary>
    public GuiPadding _listPadding;
    public float _listElementSpacing;

    /// <summary>Extra elements kept alive on each side of the visible window.</summary>
    public int _listElementAllocPadding;

    public RectTransform? _scrollRectTrans;
    public RectTransform? _contentTrans;
    public ScrollRect? _scrollRect;

    [NonSerialized] protected PrefabPool? _listElementUIPool;
    [NonSerialized] protected IOwner? _ownerInt;
    [NonSerialized] protected List<ActiveElementUI>? _activeElementUIs;
    [NonSerialized] protected float _viewportSize;
    [NonSerialized] protected float _listElementSize;
    [NonSerialized] protected int _activeElementFirst;
    [NonSerialized] protected int _activeElementCountTarget;

    public ScrollRect? _pScrollRect => _scrollRect;

    protected abstract RectAxis _pScrollAxis { get; }

    protected virtual string _pLogTag => LOG_TAG;

    bool IsVertical => _pScrollAxis == RectAxis.Vertical;

    /// <summary>The live elements and their indices (free slots never show between refreshes).</summary>
    public IReadOnlyList<ActiveElementUI> _pActiveElementUIs => _activeElementUIs ?? (IReadOnlyList<ActiveElementUI>)[];

    public int _pActiveElementFirst => _activeElementFirst;
    public int _pActiveElementCountTarget => _activeElementCountTarget;

    // ---- creation ------------------------------------------------------------------------------

    protected override void Awake()
    {
        _ownerInt = _owner is SceneObject holder ? holder.GetComponent<IOwner>() : _owner as IOwner;
        if (_ownerInt is null) Log.Warning(_pLogTag + "No owner implementing IOwner: the list stays empty", this);
        CreateScrollStructure();
        CreatePool();
        // The template stands alone, so its size is its size delta (its Rect would be the screen's if it has a canvas).
        if (_listElementUIPrefab?.GetComponent<RectTransform>() is { } template)
            SetListElementSize(IsVertical ? template.SizeDelta.Y : template.SizeDelta.X);
        _activeElementUIs = new List<ActiveElementUI>();
    }

    void CreateScrollStructure()
    {
        if (_scrollRectTrans is null)
        {
            _scrollRectTrans = Child("ScrollRect", Transform).AddComponent<RectTransform>();
            _scrollRectTrans.Pivot = VECTOR2_CENTRE;
            _scrollRectTrans.AnchorMin = VECTOR2_BOTTOM_LEFT;
            _scrollRectTrans.AnchorMax = VECTOR2_TOP_RIGHT;
            _scrollRectTrans.OffsetMin = _scrollRectTrans.OffsetMax = Vector2.Zero;
        }
        if (_contentTrans is null)
        {
            _contentTrans = Child("Content", _scrollRectTrans.Transform).AddComponent<RectTransform>();
            _contentTrans.Pivot = IsVertical ? VECTOR2_TOP : VECTOR2_LEFT;
            _contentTrans.AnchorMin = IsVertical ? VECTOR2_TOP_LEFT : VECTOR2_BOTTOM_LEFT;
            _contentTrans.AnchorMax = IsVertical ? VECTOR2_TOP_RIGHT : VECTOR2_TOP_LEFT;
            _contentTrans.OffsetMin = _contentTrans.OffsetMax = Vector2.Zero;
            // Fully transparent, so it draws nothing but takes the touches that drag the list.
            _contentTrans.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        }
        if (_scrollRect is null)
        {
            _scrollRect = _scrollRectTrans.SceneObject.AddComponent<ScrollRect>();
            _scrollRect.Vertical = IsVertical;
            _scrollRect.Horizontal = !IsVertical;
        }
        _scrollRect.Viewport = _scrollRectTrans;
        _scrollRect.Content = _contentTrans;
        if (_scrollRectTrans.GetComponent<RectMask>() is null) _scrollRectTrans.SceneObject.AddComponent<RectMask>();
    }

    static SceneObject Child(string name, Transform parent)
    {
        var child = new SceneObject(name, parent);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalScale = Vector3.One;
        return child;
    }

    void CreatePool()
    {
        if (_listElementUIPool is null)
        {
            if (_contentTrans is null) throw new InvalidOperationException("Must create UI structure first");
            var pool = Child("ElementPool", Transform).AddComponent<PrefabPool>();
            pool._initType = EInitializeType.MANUAL;
            pool._prefabs = [new PrefabPool.PrefabInfo { _prefab = _listElementUIPrefab, _count = _listElementUIPoolSize }];
            pool._instanceName = "Element";
            pool._instanceContainerOverride = _contentTrans.Transform;
            pool._isEnableDefaultInstanceStateSetting = false;
            pool._isShuffleInstances = false;
            pool._isCreateOffline = false;
            pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
            pool._OnSetInstanceStateAllocated += ShowElementUI;
            pool._OnSetInstanceStateFree += HideElementUI;
            _listElementUIPool = pool;
        }
        if (!_listElementUIPool._pIsInitialised) _listElementUIPool.Initialize();
    }

    // ---- frame and owner events ----------------------------------------------------------------

    protected override void OnEnable()
    {
        RefreshViewportSize();
        RefreshContentSize();
        RefreshActiveElementFirst();
        RefreshActiveElementCountTarget();
        RefreshActiveAllocation();
    }

    protected override void Update()
    {
        RefreshViewportSize();
        RefreshActiveElementFirst();
    }

    /// <summary>The owner calls this after its element count changed.</summary>
    public void OnElementCountChanged()
    {
        RefreshContentSize();
        RefreshActiveElementFirst();
        RefreshActiveAllocation();
    }

    // ---- sizes and window ----------------------------------------------------------------------

    void RefreshViewportSize()
    {
        if (_scrollRectTrans is null) return;
        var size = _scrollRectTrans.Rect.Size;
        float viewport = IsVertical ? size.Y : size.X;
        if (viewport == _viewportSize) return;
        _viewportSize = viewport;
        RefreshActiveElementCountTarget();
    }

    public void SetListElementSize(float size)
    {
        if (size == _listElementSize) return;
        _listElementSize = size;
        RefreshContentSize();
        RefreshActiveElementCountTarget();
    }

    void RefreshContentSize()
    {
        if (_ownerInt is null || _contentTrans is null || _listElementSize <= 0f) return;
        float leading = IsVertical ? _listPadding.Top : _listPadding.Left;
        float trailing = IsVertical ? _listPadding.Bottom : _listPadding.Right;
        float size = (_listElementSize + _listElementSpacing) * _ownerInt._pElementCount + leading - _listElementSpacing + trailing;
        _contentTrans.SetSizeWithCurrentAnchors(_pScrollAxis, MathF.Max(0f, size));
    }

    void RefreshActiveElementFirst()
    {
        if (_ownerInt is null || _contentTrans is null) return;
        float stride = _listElementSize + _listElementSpacing;
        var anchored = _contentTrans.AnchoredPosition;
        float offset = IsVertical ? anchored.Y : -anchored.X;
        int first = (stride > 0f ? (int)(offset / stride) : 0) - _listElementAllocPadding;
        first = Math.Min(Math.Max(first, 0), _ownerInt._pElementCount - 1);
        if (first == _activeElementFirst) return;
        _activeElementFirst = first;
        RefreshActiveAllocation();
    }

    void RefreshActiveElementCountTarget()
    {
        if (_listElementSize <= 0f || _viewportSize <= 0f) return;
        int target = Math.Max(0, 2 * _listElementAllocPadding + (int)(_viewportSize / (_listElementSize + _listElementSpacing)) + 1);
        if (target == _activeElementCountTarget) return;
        _activeElementCountTarget = target;
        RefreshActiveAllocation();
    }

    // ---- allocation ----------------------------------------------------------------------------

    void RefreshActiveAllocation()
    {
        if (_ownerInt is null || _activeElementUIs is null) return;
        int count = _ownerInt._pElementCount;
        int first = _activeElementFirst;
        // An empty list has an empty window (its first index reads -1).
        int last = count <= 0 || first < 0 ? first - 1 : first + Math.Min(_activeElementCountTarget, count - first) - 1;

        var list = _activeElementUIs;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry._idx < 0 || (entry._idx >= first && entry._idx <= last)) continue;
            _ownerInt.UninitialiseElementUI(entry._go!, entry._idx);
            list[i] = NULL_ACTIVE_ELEMENT_UI;
            _listElementUIPool?.ReturnToPool(entry._go);
        }

        for (int idx = first; idx <= last; idx++)
        {
            if (IsLive(idx)) continue;
            var element = _listElementUIPool?.AllocateFromPool();
            if (element is null) continue; // the pool is out: this index waits until elements come back
            PlaceElementUI(element, idx);
            _ownerInt.InitialiseElementUI(element, idx);
            Store(new ActiveElementUI(element, idx));
        }

        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i]._idx < 0) list.RemoveAt(i);
    }

    bool IsLive(int idx)
    {
        var list = _activeElementUIs!;
        for (int i = 0; i < list.Count; i++)
            if (list[i]._idx == idx) return true;
        return false;
    }

    void Store(ActiveElementUI entry)
    {
        var list = _activeElementUIs!;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]._idx >= 0) continue;
            list[i] = entry;
            return;
        }
        list.Add(entry);
    }

    /// <summary>Anchors the element across the content and sets it at its index's distance from the leading edge.</summary>
    void PlaceElementUI(SceneObject element, int idx)
    {
        var rt = RectTransform.On(element);
        float distance = (_listElementSize + _listElementSpacing) * idx;
        if (IsVertical)
        {
            rt.AnchorMin = VECTOR2_TOP_LEFT;
            rt.AnchorMax = VECTOR2_TOP_RIGHT;
            rt.OffsetMin = new Vector2(_listPadding.Left, 0f);
            rt.OffsetMax = new Vector2(-_listPadding.Right, 0f);
            rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, distance + _listPadding.Top, _listElementSize);
        }
        else
        {
            rt.AnchorMin = VECTOR2_BOTTOM_LEFT;
            rt.AnchorMax = VECTOR2_TOP_LEFT;
            rt.OffsetMin = new Vector2(0f, _listPadding.Bottom);
            rt.OffsetMax = new Vector2(0f, -_listPadding.Top);
            rt.SetInsetAndSizeFromParentEdge(RectEdge.Left, distance + _listPadding.Left, _listElementSize);
        }
    }

    // ---- direct pool access --------------------------------------------------------------------

    public SceneObject? AllocateElementUI() => _listElementUIPool?.AllocateFromPool();

    public void FreeElementUI(SceneObject? elementUI) => _listElementUIPool?.ReturnToPool(elementUI);

    /// <summary>Gives every live element back, telling the owner of each.</summary>
    public void DestroyAllActiveElementUIs()
    {
        if (_activeElementUIs is null) return;
        foreach (var entry in _activeElementUIs)
        {
            if (entry._idx < 0) continue;
            _ownerInt?.UninitialiseElementUI(entry._go!, entry._idx);
            _listElementUIPool?.ReturnToPool(entry._go);
        }
        _activeElementUIs.Clear();
    }

    // A canvas of its own is switched rather than the object, which avoids waking its whole hierarchy each time.
    void ShowElementUI(SceneObject element)
    {
        if (element.GetComponent<Canvas>() is { } canvas)
        {
            canvas.Enabled = true;
            if (!element.ActiveSelf) element.SetActive(true);
        }
        else element.SetActive(true);
    }

    void HideElementUI(SceneObject element)
    {
        if (element.GetComponent<Canvas>() is { } canvas) canvas.Enabled = false;
        else element.SetActive(false);
    }
}
