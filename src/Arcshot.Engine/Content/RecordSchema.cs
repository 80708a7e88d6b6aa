using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Content;

/// <summary>How one C# type is read from JSON: what kind of value it is and, for objects, their fields.</summary>
internal enum ValueKind { Int, Long, Float, Double, Bool, Text, Enum, Vector2, Vector3, Color, List, Array, Record, Struct, Asset }

internal sealed class ValueShape
{
    public ValueShape(ValueKind kind, Type type, ValueShape? element = null)
    {
        Kind = kind;
        Type = type;
        Element = element;
    }

    public ValueKind Kind { get; }
    /// <summary>The type to make; for a nullable value type, the type inside it.</summary>
    public Type Type { get; }
    /// <summary>The shape of a list's or an array's elements.</summary>
    public ValueShape? Element { get; }

    /// <summary>Builds the shape of a field's type; types the loader cannot read are a fault of the code, not of the content.</summary>
    public static ValueShape For(Type type, string owner)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int)) return new(ValueKind.Int, type);
        if (type == typeof(long)) return new(ValueKind.Long, type);
        if (type == typeof(float)) return new(ValueKind.Float, type);
        if (type == typeof(double)) return new(ValueKind.Double, type);
        if (type == typeof(bool)) return new(ValueKind.Bool, type);
        if (type == typeof(string)) return new(ValueKind.Text, type);
        if (type == typeof(Vector2)) return new(ValueKind.Vector2, type);
        if (type == typeof(Vector3)) return new(ValueKind.Vector3, type);
        if (type == typeof(Color)) return new(ValueKind.Color, type);
        if (type.IsEnum) return new(ValueKind.Enum, type);
        if (type.IsArray && type.GetArrayRank() == 1)
            return new(ValueKind.Array, type, For(type.GetElementType()!, owner));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new(ValueKind.List, type, For(type.GetGenericArguments()[0], owner));
        if (type.IsPrimitive || type == typeof(decimal) || type.IsPointer)
            throw new InvalidOperationException($"{owner}: values of type {type.Name} are not read from content");
        if (type.IsValueType) return new(ValueKind.Struct, type);
        if (type.GetCustomAttribute<ContentRecordAttribute>() is not null) return new(ValueKind.Record, type);
        // Anything else (pictures, materials, templates) is named by path and resolved by the library's asset kinds.
        return new(ValueKind.Asset, type);
    }
}

internal sealed class FieldSchema
{
    public FieldSchema(FieldInfo info, ValueShape shape, bool required, bool allowsNull)
    {
        Info = info;
        Shape = shape;
        Required = required;
        AllowsNull = allowsNull;
    }

    public string Name => Info.Name;
    public FieldInfo Info { get; }
    public ValueShape Shape { get; }
    /// <summary>Marked <see cref="JsonRequiredAttribute"/>: the field must be present.</summary>
    public bool Required { get; }
    /// <summary>JSON null is accepted (a nullable reference or value type) and leaves the field empty.</summary>
    public bool AllowsNull { get; }
}

/// <summary>The fields of a record or inline struct type, built once per type and shared by every library.</summary>
internal sealed class RecordSchema
{
    static readonly ConcurrentDictionary<Type, RecordSchema> Cache = new();

    readonly Dictionary<string, int> index;

    RecordSchema(Type type)
    {
        Type = type;
        var attribute = type.GetCustomAttribute<ContentRecordAttribute>();
        IsRecord = attribute is not null;

        var nullability = new NullabilityInfoContext();
        var fields = new List<FieldSchema>();
        foreach (var info in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (info.IsInitOnly) continue;
            var shape = ValueShape.For(info.FieldType, $"{type.Name}.{info.Name}");
            bool allowsNull = info.FieldType.IsValueType
                ? Nullable.GetUnderlyingType(info.FieldType) is not null
                : nullability.Create(info).WriteState == NullabilityState.Nullable;
            fields.Add(new FieldSchema(info, shape, info.GetCustomAttribute<JsonRequiredAttribute>() is not null, allowsNull));
        }
        Fields = fields.ToArray();
        index = new Dictionary<string, int>(Fields.Length, StringComparer.Ordinal);
        for (int i = 0; i < Fields.Length; i++) index[Fields[i].Name] = i;

        if (!type.IsValueType && (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null))
            throw new InvalidOperationException($"{type.Name}: a content record needs a public constructor without parameters");

        if (attribute?.Rank is { } rankName)
        {
            Rank = type.GetField(rankName, BindingFlags.Public | BindingFlags.Instance);
            if (Rank is null || Rank.FieldType != typeof(int))
                throw new InvalidOperationException($"{type.Name}: its rank '{rankName}' must be a public int field");
        }
        if (attribute?.Rules is { } rulesType)
        {
            if (!typeof(RecordRules<>).MakeGenericType(type).IsAssignableFrom(rulesType))
                throw new InvalidOperationException($"{type.Name}: its rules {rulesType.Name} must derive from RecordRules<{type.Name}>");
            Rules = (IRecordRules)Activator.CreateInstance(rulesType, nonPublic: true)!;
        }
    }

    public static RecordSchema For(Type type) => Cache.GetOrAdd(type, static t => new RecordSchema(t));

    public Type Type { get; }
    /// <summary>Marked <see cref="ContentRecordAttribute"/>: may live in a file of its own and be referred to by path.</summary>
    public bool IsRecord { get; }
    public FieldSchema[] Fields { get; }
    public FieldInfo? Rank { get; }
    public IRecordRules? Rules { get; }

    public object Create() => Activator.CreateInstance(Type)!;
    public bool TryGetField(string name, out int field) => index.TryGetValue(name, out field);
}
