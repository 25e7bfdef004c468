using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// "COMPONENT", the inspector: shows an object's fields (public and not, by reflection) with their values, and
/// a button per field, array or list element to inspect it in turn; "&lt;--" goes back to the object before.
/// Targets are held strongly while inspected (a boxed value has no other owner); an engine object destroyed
/// meanwhile shows as null. A value whose text form throws shows the failure in its place.
/// </summary>
public sealed class KeltraDebugMenu_SystemObject : KeltraDebugMenu
{
    public const string MENU_NAME = "COMPONENT";
    public const string LOG_TAG = "[KeltraDebugMenu_SystemObject] ";
    public const BindingFlags DEFAULT_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    public const string PREVIOUS_BUTTON_LABEL = "<--";
    public const string NULL_TEXT = "null";

    /// <summary>More elements than this get no buttons of their own and are not all listed: a page stays usable.</summary>
    public const int MAX_ELEMENTS = 256;

    /// <summary>An inspected object that offers buttons of its own (a "reset" of a pool, a "fire" of an event).</summary>
    public interface ITarget
    {
        void OnRefreshButtons(Action<KeltraDebugMenuButton> addButton, KeltraDebugMenu parentMenuForButtonConstructor);
    }

    readonly Stack<string> _pathStack = new();
    readonly Stack<Type?> _typeStack = new();
    readonly Stack<object?> _targetStack = new();
    readonly List<KeltraDebugMenuButton> _myButtons = new();
    readonly StringBuilder _infoTextBuilder = new();

    public KeltraDebugMenu_SystemObject() : base(MENU_NAME) => AddInfoTextFunction(GetInfoText, true);

    public string _pCurrentPath => _pathStack.Count > 0 ? _pathStack.Peek() : "";

    public Type? _pCurrentType => _typeStack.Count > 0 ? _typeStack.Peek() : null;

    /// <summary>The inspected object; null when there is none or it is an engine object that has been destroyed.</summary>
    public object? _pCurrentTarget
    {
        get
        {
            if (_targetStack.Count == 0) return null;
            var target = _targetStack.Peek();
            return target is EngineObject engineObject && !EngineObject.Alive(engineObject) ? null : target;
        }
    }

    public int _pDepth => _pathStack.Count;

    public void SetTarget(string path, Type? type, object? target)
    {
        if (path == _pCurrentPath) return;
        _pathStack.Push(path ?? "");
        _typeStack.Push(type);
        _targetStack.Push(target);
        ApplyChange();
    }

    public void SetTargetPrevious()
    {
        if (_pathStack.Count == 0) return;
        _pathStack.Pop();
        _typeStack.Pop();
        _targetStack.Pop();
        ApplyChange();
    }

    public void Reset()
    {
        _pathStack.Clear();
        _typeStack.Clear();
        _targetStack.Clear();
        ApplyChange();
    }

    void ApplyChange()
    {
        var path = _pCurrentPath;
        _debugMenuName = path.Length == 0 ? "" : _pCurrentType is { } type ? path + " (" + TypeName(type) + ")" : path;
        RefreshButtons();
        RefreshText();
        RecalculateSizes();
    }

    /// <summary>A refresh also drops the buttons of a target destroyed since they were made.</summary>
    public override void RefreshText()
    {
        if (_builtForTarget && _pCurrentTarget is null) RefreshButtons();
        base.RefreshText();
    }

    bool _builtForTarget;

    void RefreshButtons()
    {
        foreach (var b in _myButtons) RemoveButton(b);
        _myButtons.Clear();
        if (_pathStack.Count > 1) Add(new KeltraDebugMenuButton(this, PREVIOUS_BUTTON_LABEL, SetTargetPrevious));
        var target = _pCurrentTarget;
        _builtForTarget = target is not null;
        if (target is null) return;
        var path = _pCurrentPath;
        if (target is Array array) AddElementButtons(array, path);
        else if (target is IList list) AddElementButtons(list, path);
        else if (!IsLeaf(target.GetType()))
        {
            foreach (var field in FieldsOf(target.GetType()))
            {
                var f = field;
                Add(new KeltraDebugMenuButton(this, FieldLabel(f), () => Inspect(path + "." + FieldLabel(f), f.FieldType, ReadField(f, target))));
            }
        }
        if (target is ITarget own) own.OnRefreshButtons(Add, this);
    }

    void AddElementButtons(IEnumerable elements, string path)
    {
        int n = 0;
        foreach (var (index, value, type) in Elements(elements))
        {
            if (n++ == MAX_ELEMENTS) break;
            string at = index;
            Add(new KeltraDebugMenuButton(this, "Element " + at, () => Inspect(path + "[" + at + "]", type, value)));
        }
    }

    void Inspect(string path, Type type, object? value) => SetTarget(path, value?.GetType() ?? type, value);

    void Add(KeltraDebugMenuButton button)
    {
        _myButtons.Add(button);
        AddButton(button);
    }

    /// <summary>The target's own text, then its fields (or elements) with their values.</summary>
    public string GetInfoText()
    {
        var target = _pCurrentTarget;
        var text = _infoTextBuilder.Clear();
        if (target is null) return NULL_TEXT;
        text.Append(TextOf(target));
        switch (target)
        {
            case Array array:
                text.Append(NEW_LINE).Append("Length: ").Append(Dimensions(array));
                AppendElements(text, array);
                break;
            case IList list:
                text.Append(NEW_LINE).Append("Count: ").Append(list.Count.ToString(CultureInfo.InvariantCulture));
                AppendElements(text, list);
                break;
            default:
                if (IsLeaf(target.GetType())) break;
                foreach (var field in FieldsOf(target.GetType()))
                    text.Append(NEW_LINE).Append(FieldLabel(field)).Append(" (").Append(TypeName(field.FieldType)).Append(") = ").Append(TextOf(ReadField(field, target)));
                break;
        }
        return text.ToString();
    }

    static void AppendElements(StringBuilder text, IEnumerable elements)
    {
        int n = 0;
        foreach (var (index, value, _) in Elements(elements))
        {
            if (n++ == MAX_ELEMENTS)
            {
                text.Append(NEW_LINE).Append("...");
                break;
            }
            text.Append(NEW_LINE).Append('[').Append(index).Append("] = ").Append(TextOf(value));
        }
    }

    /// <summary>Elements with their index text: "3" in a list or a one-rank array, "1,2" in an array of two ranks.</summary>
    static IEnumerable<(string Index, object? Value, Type Type)> Elements(IEnumerable elements)
    {
        if (elements is Array array)
        {
            var type = array.GetType().GetElementType() ?? typeof(object);
            if (array.Length == 0) yield break;
            var index = new int[array.Rank];
            for (int r = 0; r < array.Rank; r++) index[r] = array.GetLowerBound(r);
            for (long n = 0; n < array.LongLength; n++)
            {
                yield return (string.Join(",", index), array.GetValue(index), type);
                // The last rank moves fastest, as the elements lie in memory.
                for (int r = array.Rank - 1; r >= 0; r--)
                {
                    if (++index[r] <= array.GetUpperBound(r)) break;
                    index[r] = array.GetLowerBound(r);
                }
            }
            yield break;
        }
        var list = (IList)elements;
        var declared = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : typeof(object);
        for (int i = 0; i < list.Count; i++) yield return (i.ToString(CultureInfo.InvariantCulture), list[i], declared);
    }

    static string Dimensions(Array array)
    {
        if (array.Rank == 1) return array.Length.ToString(CultureInfo.InvariantCulture);
        var sizes = new string[array.Rank];
        for (int r = 0; r < array.Rank; r++) sizes[r] = array.GetLength(r).ToString(CultureInfo.InvariantCulture);
        return string.Join(" x ", sizes);
    }

    /// <summary>Instance fields of the type and its bases, the type's own first, each in declaration order.</summary>
    static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(DEFAULT_BINDING_FLAGS | BindingFlags.DeclaredOnly).OrderBy(static f => f.MetadataToken))
                yield return field;
    }

    /// <summary>A property's hidden field goes by the property's name.</summary>
    static string FieldLabel(FieldInfo field)
    {
        string name = field.Name;
        if (name.StartsWith('<') && name.IndexOf(">k__BackingField", StringComparison.Ordinal) is var end and > 1) return name[1..end];
        return name;
    }

    /// <summary>Values shown as they are, with nothing inside worth opening.</summary>
    static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type) || typeof(Type).IsAssignableFrom(type);

    static object? ReadField(FieldInfo field, object target)
    {
        try
        {
            return field.GetValue(target);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new UnreadableValue(e);
        }
    }

    /// <summary>A value's text form, "null" for none, or what went wrong when its text form throws.</summary>
    public static string TextOf(object? value)
    {
        if (value is null || value is EngineObject engineObject && !EngineObject.Alive(engineObject)) return NULL_TEXT;
        try
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? NULL_TEXT;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"<{TypeName(value.GetType())}: ToString threw {e.GetType().Name}: {e.Message}>";
        }
    }

    static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        return (tick > 0 ? name[..tick] : name) + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }

    sealed class UnreadableValue(Exception e)
    {
        public override string ToString() => $"<unreadable: {e.GetType().Name}: {e.Message}>";
    }
}
