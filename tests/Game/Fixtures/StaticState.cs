using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using KeltraEngine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// Every static field of the project's own assemblies (engine, framework, game) and of the closed generic
/// singletons in use, each written down as text: plain values as they are, collections with their count and
/// contents, delegates by their methods, other objects by their fields a level or two down. Two records taken
/// at the start state should read the same, whatever ran between them.
/// </summary>
static class StaticState
{
    const int Depth = 3;
    const int MostElements = 16;

    static readonly Assembly[] Project = [typeof(Forecourt.Engine.FrameLoop).Assembly, typeof(FrameworkServices).Assembly, typeof(GameServices).Assembly];

    /// <summary>Field (as "Type.field") to its value as text; <paramref name="generics"/> are the closed generic types to read too.</summary>
    public static Dictionary<string, string> Record(IEnumerable<Type> generics)
    {
        var fields = new Dictionary<string, string>();
        foreach (var type in Project.SelectMany(a => a.GetTypes()).Where(t => !t.ContainsGenericParameters).Concat(generics).Distinct())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsEnum) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                fields[Name(type, field)] = Describe(field.GetValue(null), Depth);
            }
        }
        return fields;
    }

    /// <summary>What a field reads before its type is first used: its type's default.</summary>
    public static Dictionary<string, string> Defaults(IEnumerable<Type> generics)
    {
        var fields = new Dictionary<string, string>();
        foreach (var type in generics)
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsLiteral)
                    fields[Name(type, field)] = Describe(field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null, Depth);
        return fields;
    }

    static string Name(Type type, FieldInfo field)
    {
        string name = field.Name;
        // An auto-property's backing field reads as the property.
        if (name.StartsWith('<') && name.IndexOf(">k__BackingField", StringComparison.Ordinal) is > 0 and var end) name = name[1..end];
        return $"{TypeName(type)}.{name}";
    }

    static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;

    static string Describe(object? value, int depth)
    {
        if (value is null) return "null";
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal) return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        if (value is Type t) return "typeof " + TypeName(t);
        if (value is Delegate d) return "delegate " + string.Join(" + ", d.GetInvocationList().Select(x => $"{x.Method.DeclaringType?.Name}.{x.Method.Name}"));
        if (value is IEnumerable items && type.GetProperty("Count")?.GetValue(value) is int count)
        {
            if (depth == 0) return $"{TypeName(type)} [{count}]";
            var shown = items.Cast<object?>().Take(MostElements).Select(x => Describe(x, depth - 1));
            return $"{TypeName(type)} [{count}: {string.Join(", ", shown)}]";
        }
        if (value is Array array)
        {
            if (depth == 0) return $"{TypeName(type)} [{array.Length}]";
            return $"{TypeName(type)} [{array.Length}: {string.Join(", ", array.Cast<object?>().Take(MostElements).Select(x => Describe(x, depth - 1)))}]";
        }
        if (depth == 0) return TypeName(type);
        var parts = new List<string>();
        for (var t2 = type; t2 is not null && t2 != typeof(object); t2 = t2.BaseType)
            foreach (var field in t2.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                parts.Add($"{field.Name}={Describe(field.GetValue(value), depth - 1)}");
        return $"{TypeName(type)} {{{string.Join("; ", parts)}}}";
    }
}
