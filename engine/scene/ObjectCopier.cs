using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

// The [Serializable] and [NonSerialized] markers are read as "copy this" hints, not for formatter serialization.
#pragma warning disable SYSLIB0050

namespace Forecourt.Engine;

/// <summary>
/// Deep copies of scene-object hierarchies ("instantiating a template"). What a copied component field gets:
/// <list type="bullet">
/// <item>value types and strings: the same value;</item>
/// <item>scene objects, transforms and components inside the copied hierarchy: their copies;
/// outside it: the same object (shared);</item>
/// <item>arrays and <see cref="List{T}"/>: new containers whose elements follow these rules;</item>
/// <item>plain objects of classes and structs marked [Serializable] (outside the System namespace): copied field by
/// field, by these same rules;</item>
/// <item>delegates, coroutine handles, fields marked [NonSerialized], and other collections (dictionaries, sets, queues):
/// not copied; the copy keeps what its own constructor gave it, as such state is rebuilt at creation;</item>
/// <item>anything else (data assets, meshes, materials): shared.</item>
/// </list>
/// All fields are copied before any creation hook of the copy runs.
/// </summary>
public static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();

    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Can't copy destroyed object '{template.Name}'.", nameof(template));
        if (parent is not null && parent.SceneObject.IsDestroyed)
            throw new ArgumentException($"Can't copy '{template.Name}' under destroyed object '{parent.Name}'.", nameof(parent));
        var sourceRoot = template switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{template.GetType().Name} can't be copied.", nameof(template)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        World.BeginConstruction();
        int mark = World.BuildingMark;
        try
        {
            var scene = parent?.SceneObject.Scene ?? World.ActiveScene;
            var copyRoot = CopyHierarchy(sourceRoot, scene, map);
            copyRoot.Name = sourceRoot.Name + "(Clone)";
            foreach (var pair in map.ToArray())
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
            Place(copyRoot.Transform, sourceRoot.Transform, parent, worldPositionStays);
        }
        catch
        {
            World.DiscardBuilt(mark);
            throw;
        }
        finally
        {
            // The outermost construction wakes the copy: Awake and OnEnable run only after every field is set.
            World.EndConstruction();
        }
        return (T)map[template];
    }

    /// <summary>
    /// Without a parent the copy takes the template's world placement. Under a parent it keeps either the
    /// template's world placement or its local values.
    /// </summary>
    static void Place(Transform copy, Transform source, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && !worldPositionStays)
        {
            copy.SetParent(parent, false);
            return;
        }
        copy.LocalPosition = source.Position;
        copy.LocalRotation = source.Rotation;
        copy.LocalScale = source.LossyScale;
        if (parent is not null) copy.SetParent(parent, true);
    }

    static SceneObject CopyHierarchy(SceneObject src, Scene scene, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name, scene);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Layer = src.Layer;
        copy.Tag = src.Tag;
        if (!src.ActiveSelf) copy.SetActive(false);
        var t = copy.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            World.Attach(copy, cc, runCreation: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var cc = CopyHierarchy(child.SceneObject, scene, map);
            cc.Transform.SetParent(t, false);
        }
        return copy;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        dst.SetEnabledSilently(src.Enabled);
        foreach (var f in Fields(src.GetType()))
        {
            if (Skip(f)) continue;
            if (TryCopy(f.GetValue(src), f.FieldType, map, out var value))
                f.SetValue(dst, value);
        }
    }

    static bool Skip(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0 || typeof(Delegate).IsAssignableFrom(f.FieldType);

    /// <summary>Fields declared by the component's own classes (not those of the engine's base classes).</summary>
    static FieldInfo[] Fields(Type type) => _fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
            if (k.Assembly != typeof(Component).Assembly || k.IsSubclassOf(typeof(Component)))
                fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });

    /// <summary>False when the field keeps the copy's own value.</summary>
    static bool TryCopy(object? value, Type declared, Dictionary<object, object> map, out object? result)
    {
        result = value;
        switch (value)
        {
            case null:
            case string:
                return true;
            case Delegate or Coroutine:
                return false;
            case EngineObject or Transform:
                result = map.TryGetValue(value, out var mapped) ? mapped : value;
                return true;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!IsCopiedByFields(type)) return true;
            // The boxed value is already a copy; only its fields need to follow the rules.
            result = CopyMembers(value, value, map);
            return true;
        }
        if (map.TryGetValue(value, out var already))
        {
            result = already;
            return true;
        }
        if (value is Array { Rank: > 1 } grid)
        {
            result = grid.Clone(); // grids hold plain values; their elements are not followed
            return true;
        }
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(TryCopy(array.GetValue(i), element, map, out var e) ? e : null, i);
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            var element = type.GetGenericArguments()[0];
            foreach (var item in (IList)value)
                list.Add(TryCopy(item, element, map, out var e) ? e : null);
            result = list;
            return true;
        }
        if (IsSystemType(type))
            return value is not IEnumerable; // other collections keep the copy's own; other system objects are shared
        if (IsCopiedByFields(type))
        {
            // Fields marked [NonSerialized] keep what the constructor gives, when there is one to run.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            result = CopyMembers(value, copy, map);
            return true;
        }
        return true; // shared
    }

    static object CopyMembers(object source, object copy, Dictionary<object, object> map)
    {
        for (var k = source.GetType(); k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Skip(f)) continue;
                if (TryCopy(f.GetValue(source), f.FieldType, map, out var v)) f.SetValue(copy, v);
            }
        return copy;
    }

    static bool IsCopiedByFields(Type type) =>
        (type.Attributes & TypeAttributes.Serializable) != 0 && !IsSystemType(type) && !type.IsPrimitive && !type.IsEnum;

    static bool IsSystemType(Type type) => type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
}
