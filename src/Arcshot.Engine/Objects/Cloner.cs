/*
 * Copies a game object tree in three passes that share one CloneContext. CopyStructure builds the
 * new objects, components and transform links and records each original with its copy in the
 * context's map. CopyFields then replaces the references the copies still share with their
 * sources, following a per-type field plan built by reflection, and finally each copy gets
 * OnCloned. The passes must stay in this order, since remapping a reference needs a complete map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcshot.Engine;

/// <summary>
/// A field value that knows how to copy itself for a clone (for example a list of click handlers).
/// </summary>
public interface ICloneWithContext
{
    object CloneFor(CloneContext context);
}

/// <summary>
/// Copies object trees. Every component is copied field by field; references to objects inside the
/// tree are remapped to their copies, references outside it are kept. Lists and arrays are copied
/// (their engine-object elements remapped). Delegates keep only handlers on objects inside the tree
/// (remapped) and static methods: handlers of outside objects are not carried over, so a copy of a
/// live ball does not report to whoever listened to the original. Fields marked
/// <see cref="NonSerializedAttribute"/> start from their default.
/// </summary>
internal static class Cloner
{
    enum Kind { Reset, Reference }

    /// <summary>
    /// Default is used only for Reset fields.
    /// </summary>
    sealed record FieldPlan(FieldInfo Field, Kind Kind, object? Default);

    /// <summary>
    /// Keyed by concrete component type, so the reflection result is reused by later clones; the
    /// concurrent dictionary lets threads share it.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();

    public static GameObject CloneTree(GameObject source, CloneContext context)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyStructure(source, context, pairs);
        // Runs only after the whole tree is mapped: a root component may refer to a grandchild
        // that is copied last.
        foreach (var (src, copy) in pairs) CopyFields(src, copy, context);
        foreach (var (_, copy) in pairs) copy.OnCloned(context);
        return root;
    }

    static GameObject CopyStructure(GameObject source, CloneContext context, List<(Component, Component)> pairs)
    {
        var srcTransform = source.transform;
        var transform = (Transform)Activator.CreateInstance(srcTransform.GetType())!;
        transform.CopyLocalPose(srcTransform);
        // With place false the copy joins no scene here; the constructor already sets the
        // transform's owner and adds it to the component list.
        var copy = new GameObject(source.Name, transform, place: false) { activeSelf = source.activeSelf };
        context.map[source] = copy;
        context.map[srcTransform] = transform;
        if (srcTransform.GetType() != typeof(Transform))
        {
            // A special transform was made fresh, not copied whole: bring over its own fields first.
            for (var ty = srcTransform.GetType(); ty != typeof(Transform); ty = ty.BaseType!)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(transform, f.GetValue(srcTransform));
            // The fields just set still point at the source's objects; pairing the transform lets
            // CopyFields remap them.
            pairs.Add((srcTransform, transform));
        }

        foreach (var component in source.components)
        {
            // The transform is already in place. Destroyed components are left out of the map, so
            // references to them stay on the original.
            if (component is Transform || component.destroyed) continue;
            // A memberwise clone runs no constructor, so identity, owner, destruction flags and
            // lifecycle state all arrive from the source and are reset below.
            var c = component.CloneShallow();
            c.owner = copy;
            c.AssignNewId();
            c.destroyed = false;
            c.destroyPending = false;
            if (c is Behaviour b) b.ResetLifecycle();
            copy.components.Add(c);
            context.map[component] = c;
            pairs.Add((component, c));
        }

        foreach (var child in srcTransform.children)
        {
            if (child.GameObject.destroyed) continue;
            var childCopy = CopyStructure(child.GameObject, context, pairs);
            // Links are set directly on both sides. The root copy's parent is not set here.
            childCopy.transform.parent = transform;
            transform.children.Add(childCopy.transform);
        }
        return copy;
    }

    static void CopyFields(Component source, Component copy, CloneContext context)
    {
        foreach (var plan in PlanFor(source.GetType()))
        {
            if (plan.Kind == Kind.Reset)
            {
                plan.Field.SetValue(copy, plan.Default);
                continue;
            }
            var value = plan.Field.GetValue(source);
            if (value is null) continue;
            var mapped = CopyValue(value, context);
            // A delegate with no surviving handlers maps to null, which differs from the value and
            // so clears the field.
            if (!ReferenceEquals(mapped, value)) plan.Field.SetValue(copy, mapped);
        }
    }

    static object? CopyValue(object value, CloneContext context)
    {
        switch (value)
        {
            case string:
                return value;
            case EngineObject obj:
                return context.Remap(obj);
            case Delegate d:
                return RemapDelegate(d, context);
            case ICloneWithContext own:
                return own.CloneFor(context);
            case Array array:
            {
                var result = (Array)array.Clone();
                // Array.Clone has already copied value elements; reference elements are mapped one
                // by one, so nested arrays and lists are copied too.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < result.Length; i++)
                        if (result.GetValue(i) is { } e) result.SetValue(CopyValue(e, context), i);
                return result;
            }
            // Matches exactly List<T>, not classes derived from it.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool refs = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) result.Add(refs && e is not null ? CopyValue(e, context) : e);
                return result;
            }
            // Other reference types, such as dictionaries and plain classes, stay shared between
            // source and copy.
            default:
                return value;
        }
    }

    static Delegate? RemapDelegate(Delegate d, CloneContext context)
    {
        Delegate? result = null;
        foreach (var handler in d.GetInvocationList())
        {
            var target = handler.Target;
            // No target means a static method. With one static, one inside and one outside
            // handler, the result holds two; a lambda that captured variables has a closure object
            // as target and is dropped.
            if (target is null)
                result = Delegate.Combine(result, handler);
            else if (target is EngineObject obj && context.map.TryGetValue(obj, out var copy))
                result = Delegate.Combine(result, Delegate.CreateDelegate(handler.GetType(), copy, handler.Method));
        }
        return result;
    }

    static FieldPlan[] PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldPlan>();
        // Walks up the bases because reflection does not return a base class's private fields for
        // a derived type. It stops at the engine's base types, whose fields CopyStructure handles.
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(Behaviour) && ty != typeof(Transform); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The default is the type's zero value, not the field's initializer: a marked int
                // initialized to 5 is 0 in the clone.
                if (f.IsDefined(typeof(NonSerializedAttribute), false))
                    list.Add(new FieldPlan(f, Kind.Reset, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null));
                else if (!f.FieldType.IsValueType)
                    list.Add(new FieldPlan(f, Kind.Reference, null));
            }
        }
        return list.ToArray();
    });
}
