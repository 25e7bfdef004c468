using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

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
/// <item>plain objects of classes marked [Serializable] (outside the System namespace): copied field by field;</item>
/// <item>delegates, fields marked [NonSerialized], and other collections (dictionaries, sets, queues):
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
        var sourceRoot = template switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{template.GetType().Name} can't be copied.", nameof(template)),
        };

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copyRoot;
        World.BeginConstruction();
        try
        {
            var scene = parent?.SceneObject.Scene ?? World.ActiveScene;
            copyRoot = CopyHierarchy(sourceRoot, scene, map);
            copyRoot.Name = sourceRoot.Name + "(Clone)";
            foreach (var pair in map.ToArray())
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
            if (parent is not null)
            {
                var t = copyRoot.Transform;
                if (worldPositionStays)
                {
                    // The template's world placement is kept under the new parent.
                    t.SetParent(parent, false);
                    t.Position = sourceRoot.Transform.Position;
                    t.Rotation = sourceRoot.Transform.Rotation;
                }
                else
                {
                    t.SetParent(parent, false);
                }
            }
            else
            {
                var t = copyRoot.Transform;
                t.LocalPosition = sourceRoot.Transform.Position;
                t.LocalRotation = sourceRoot.Transform.Rotation;
                t.LocalScale = sourceRoot.Transform.LossyScale;
            }
        }
        finally
        {
            World.EndConstruction();
        }
        World.ComputeActivationSilently(copyRoot);
        World.DeliverCreation(copyRoot);
        return (T)map[template];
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
            case Delegate:
                return false;
            case EngineObject or Transform:
                result = map.TryGetValue(value, out var mapped) ? mapped : value;
                return true;
        }
        var type = value.GetType();
        if (type.IsValueType) return true;
        if (map.TryGetValue(value, out var already))
        {
            result = already;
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
        if ((type.Attributes & TypeAttributes.Serializable) != 0)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Skip(f)) continue;
                    if (TryCopy(f.GetValue(value), f.FieldType, map, out var v)) f.SetValue(copy, v);
                }
            result = copy;
            return true;
        }
        return true; // shared
    }

    static bool IsSystemType(Type type) => type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
}
