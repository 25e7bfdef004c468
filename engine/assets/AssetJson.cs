using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

// [NonSerialized] is read as a "not designer data" marker, not for formatter serialization.
#pragma warning disable SYSLIB0050

namespace Forecourt.Engine;

/// <summary>
/// How data-asset JSON maps onto classes: the JSON keys are the member names, exactly. Every instance field
/// of the class is a member (private ones too, as designer-set fields usually are), as are public settable
/// properties; fields marked [NonSerialized] or [JsonIgnore] and read-only fields are not. A key that matches
/// no member is an error, so a misspelt name is reported instead of leaving the default in place, and so is a
/// key given twice (which of the two a designer meant can't be told).
/// </summary>
internal static class AssetJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddFields } },
    };

    static void AddFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || IsSystemOrEngine(info.Type)) return;

        // The engine's own base classes (EngineObject's name and liveness) are not designer data.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is MemberInfo { DeclaringType: { } declaring } && IsSystemOrEngine(declaring))
                info.Properties.RemoveAt(i);

        var names = new HashSet<string>(info.Properties.Select(p => p.Name), StringComparer.Ordinal);
        for (var type = info.Type; type is not null && !IsSystemOrEngine(type); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || (field.Attributes & FieldAttributes.NotSerialized) != 0 || field.Name.Contains('<')
                    || field.IsDefined(typeof(JsonIgnoreAttribute)) || !names.Add(field.Name))
                    continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                property.AttributeProvider = field;
                info.Properties.Add(property);
            }
        }
    }

    static bool IsSystemOrEngine(Type type) =>
        type.Assembly == typeof(AssetJson).Assembly
        || type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
}
