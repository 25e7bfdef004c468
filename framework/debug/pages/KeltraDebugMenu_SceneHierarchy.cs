using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// "SCENE HIERARCHY": browses the loaded scenes' objects, inactive ones included. At the top level a button per
/// root object (sorted by name); on an object, its active switch, "^" to its parent, its children and its
/// components, each of which opens the inspector ("COMPONENT"). The page's title carries the object's path.
/// </summary>
public sealed class KeltraDebugMenu_SceneHierarchy : KeltraDebugMenu
{
    public const string MENU_NAME = "SCENE HIERARCHY";
    public const string LOG_TAG = "[KeltraDebugMenu_SceneHierarchy] ";
    public const string PARENT_BUTTON_LABEL = "^";
    public const string BUTTON_LABEL_ON = "[ON]";
    public const string BUTTON_LABEL_OFF = "[OFF]";
    public const string COMPONENT_BUTTON_PREFIX = "# ";

    // Weak: the list outlives the scenes it was read from, and must not keep their objects alive.
    static readonly List<WeakReference<SceneObject>> _rootObjects = new();

    readonly string _menuName;
    WeakReference<Transform>? _currObj;
    readonly List<KeltraDebugMenuButton> _myButtons = new();
    readonly KeltraDebugMenu_SystemObject _componentMenu = new();

    public KeltraDebugMenu_SceneHierarchy() : base(MENU_NAME)
    {
        _menuName = MENU_NAME;
        AddInfoTextFunction(InfoText, false);
    }

    /// <summary>The object being browsed (none at the top level, or once it is destroyed).</summary>
    public Transform? _pCurrObj => _currObj is not null && _currObj.TryGetTarget(out var t) && EngineObject.Alive(t.SceneObject) ? t : null;

    public KeltraDebugMenu_SystemObject _pComponentMenu => _componentMenu;

    /// <summary>The root objects as last read, oldest reads dropped: alive ones only.</summary>
    public static IReadOnlyList<SceneObject> _pRootObjects
    {
        get
        {
            var alive = new List<SceneObject>();
            foreach (var weak in _rootObjects)
                if (weak.TryGetTarget(out var obj) && EngineObject.Alive(obj)) alive.Add(obj);
            return alive;
        }
    }

    protected override void OnPreShow()
    {
        RebuildRootObjects();
        RefreshButtons();
    }

    static void RebuildRootObjects()
    {
        var roots = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.RootObjects)
                if (EngineObject.Alive(root) && root.Transform.Parent is null) roots.Add(root);
        }
        _rootObjects.Clear();
        foreach (var root in roots.OrderBy(static r => r.Name, StringComparer.OrdinalIgnoreCase)) _rootObjects.Add(new WeakReference<SceneObject>(root));
    }

    /// <summary>Browses an object (null: the top level). The object already shown changes nothing.</summary>
    public void SetCurrentObject(Transform? obj)
    {
        if (ReferenceEquals(obj, _pCurrObj) && (obj is not null || _currObj is null)) return;
        _currObj = obj is null ? null : new WeakReference<Transform>(obj);
        _debugMenuName = obj is null ? _menuName : _menuName + ": " + PathOf(obj);
        RefreshButtons();
        RecalculateSizes();
    }

    /// <summary>"/Root/Child": a "/" before each name from the root down.</summary>
    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent) names.Add(at.Name);
        var path = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--) path.Append('/').Append(names[i]);
        return path.ToString();
    }

    void RefreshButtons()
    {
        foreach (var b in _myButtons) RemoveButton(b);
        _myButtons.Clear();
        var current = _pCurrObj;
        if (current is null && _currObj is null)
        {
            foreach (var root in _pRootObjects)
            {
                var t = root.Transform;
                Add(new KeltraDebugMenuButton(this, root.Name, () => SetCurrentObject(t)));
            }
            return;
        }
        Add(new KeltraDebugMenuButton(this, ActiveLabel, ToggleActive));
        Add(new KeltraDebugMenuButton(this, PARENT_BUTTON_LABEL, () => SetCurrentObject(_pCurrObj?.Parent)));
        if (current is null) return;
        foreach (var child in current.Children)
        {
            var c = child;
            Add(new KeltraDebugMenuButton(this, child.Name, () => SetCurrentObject(c)));
        }
        foreach (var component in current.SceneObject.Components)
        {
            var target = component;
            Add(new KeltraDebugMenuButton(this, COMPONENT_BUTTON_PREFIX + component.GetType().Name, () => Inspect(target)));
        }
    }

    void Add(KeltraDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    string ActiveLabel() => _pCurrObj is { } t && t.SceneObject.ActiveSelf ? BUTTON_LABEL_ON : BUTTON_LABEL_OFF;

    void ToggleActive()
    {
        if (_pCurrObj is not { } t) return;
        t.SceneObject.SetActive(!t.SceneObject.ActiveSelf);
        RefreshText();
    }

    void Inspect(Component component)
    {
        if (!EngineObject.Alive(component) || _pCurrObj is not { } t) return;
        var type = component.GetType();
        _componentMenu.Reset();
        _componentMenu.SetTarget(PathOf(t) + "/" + type.Name, type, component);
        KeltraDebugMenuManager._pInstanceIfAlive?.NavigateTo(_componentMenu);
    }

    /// <summary>At the top level the loaded scenes; on an object its state and place.</summary>
    string InfoText()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        var current = _pCurrObj;
        if (current is null)
        {
            if (_currObj is not null) return "The object is gone (destroyed). Press ^ to go back to the top.";
            foreach (var scene in SceneManager.LoadedScenes)
                text.Append(c, $"Scene '{scene.Name}': {scene.RootCount} root objects{(scene == SceneManager.ActiveScene ? " (active)" : "")}").Append(NEW_LINE);
            return text.ToString();
        }
        var obj = current.SceneObject;
        text.Append("Path: ").Append(PathOf(current)).Append(NEW_LINE);
        text.Append(c, $"Scene: {obj.Scene.Name}").Append(NEW_LINE);
        text.Append(c, $"Active: {obj.ActiveSelf} (in hierarchy: {obj.ActiveInHierarchy})").Append(NEW_LINE);
        text.Append(c, $"Layer: {obj.Layer}   Tag: '{obj.Tag}'").Append(NEW_LINE);
        text.Append(c, $"Local position: {current.LocalPosition}").Append(NEW_LINE);
        text.Append(c, $"Local rotation (euler): {current.LocalEulerAngles}").Append(NEW_LINE);
        text.Append(c, $"Local scale: {current.LocalScale}").Append(NEW_LINE);
        text.Append(c, $"World position: {current.Position}").Append(NEW_LINE);
        text.Append(c, $"Children: {current.ChildCount}   Components: {obj.Components.Count}");
        return text.ToString();
    }

    internal static void ResetStatics() => _rootObjects.Clear();
}
