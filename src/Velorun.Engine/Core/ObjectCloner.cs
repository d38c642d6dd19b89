// [Serializable] and [NonSerialized] are the markers copies follow, as in the engines this one models.
#pragma warning disable SYSLIB0050
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velorun.Engine;

/// <summary>
/// Deep copies of object hierarchies. Fields that reference objects inside the copied hierarchy are remapped to
/// the copy's own objects; lists, arrays and [Serializable] plain objects are copied; assets and other references are
/// shared; [NonSerialized] fields start at their default.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Filled by Fields on first use of a type and kept for the life of the process. It is a plain
    /// Dictionary without a lock, so copying has to stay on one thread.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Works in two passes: CopyTree first creates the whole hierarchy and fills the map, and only
    /// then are fields remapped. A single pass would miss references to objects that come later in
    /// the tree. Given a component, it copies the component's whole GameObject and returns the
    /// matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
        where T : EngineObject
    {
        var sourceGo = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("Only scene objects and components can be copied.", nameof(original));
        // Keyed by identity, so an Equals override on an engine object cannot merge two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copiedComponents = new List<(Component Original, Component Copy)>();
        var root = CopyTree(sourceGo, map, copiedComponents);
        // OnCopied runs right after its own component is remapped. Components later in the list
        // may still hold fields that point into the source at that moment.
        foreach (var (orig, copy) in copiedComponents)
        {
            RemapFields(copy, map);
            copy.OnCopied(orig);
        }

        var host = GameHost.Current;
        var scene = parent is not null ? parent.GameObject.Scene : host?.Scenes.ActiveScene;
        if (parent is not null)
        {
            // ResetForCopy left the copied root without a parent, so the world pose that
            // worldPositionStays preserves here is the source's local pose, not its place under
            // its old parent.
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            root.SetSceneRecursive(scene);
            scene?.AddRoot(root);
        }
        // Applied after parenting, so position and rotation are world values and override whatever
        // pose SetParent left.
        if (position.HasValue)
        {
            root.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            root.Transform.Rotation = rotation.Value;
        }
        // Needed for a copy without a parent. With one, SetParent has already run a refresh,
        // before position and rotation were applied.
        root.RefreshActive();

        if (original is GameObject)
        {
            return (T)(EngineObject)root;
        }
        // The component must not be destroyed: CopyTree skips such components, and the lookup
        // would throw for a missing key.
        return (T)map[original];
    }

    /// <summary>
    /// Goes parent first and appends children in index order, so sibling order is kept. On return
    /// the copies' fields still refer to the source's objects; the caller remaps them.
    /// </summary>
    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copied)
    {
        var go = new GameObject(source);
        map[source] = go;
        foreach (var c in source.Components)
        {
            // With no map entry, a reference to a destroyed component stays pointed at the
            // source's one.
            if (c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)c.CloneShallow();
            copy.ResetForCopy();
            go.AddCopiedComponent(copy);
            map[c] = copy;
            copied.Add((c, copy));
        }
        var t = source.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = CopyTree(t.GetChild(i).GameObject, map, copied);
            // Links directly instead of calling SetParent, which would also do scene, pose and
            // activation work on a half-built tree.
            go.Transform.AppendChildForCopy(child.Transform);
        }
        return go;
    }

    /// <summary>
    /// Changes the target in place, so it must already be a shallow copy; passing a source object
    /// would alter the source.
    /// </summary>
    private static void RemapFields(object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            if ((f.Attributes & FieldAttributes.NotSerialized) != 0)
            {
                // Field initializers do not run again: a [NonSerialized] int declared with = 5 is
                // 0 in the copy.
                f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var value = f.GetValue(target);
            if (value is null)
            {
                continue;
            }
            var remapped = Remap(value, map);
            // Remap hands back the same reference when nothing needs replacing, which includes the
            // box of a value type, so such fields are not written.
            if (!ReferenceEquals(remapped, value))
            {
                f.SetValue(target, remapped);
            }
        }
    }

    /// <summary>
    /// The engine object case comes first, so a component outside the hierarchy is shared and never
    /// cloned as plain data. Lists, arrays and plain objects are not entered in the map: one list
    /// held by two fields becomes two lists, and plain data must not form a cycle, or the recursion
    /// would not end.
    /// </summary>
    private static object? Remap(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    // Primitive and enum elements hold no references, so one block copy is enough.
                    if (elementType.IsPrimitive || elementType.IsEnum)
                    {
                        return array.Clone();
                    }
                    var copy = Array.CreateInstance(elementType, array.Length);
                    // Null elements stay null and keep their index. The single index means this
                    // path takes one-dimensional arrays.
                    for (var i = 0; i < array.Length; i++)
                    {
                        var e = array.GetValue(i);
                        copy.SetValue(e is null ? null : Remap(e, map), i);
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The parameterless constructor: one taking a capacity would go through a reflection call,
                    // which the runtime compiles to code of its own once it repeats.
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list)
                    {
                        copy.Add(e is null ? null : Remap(e, map));
                    }
                    return copy;
                }
        }
        var type = value.GetType();
        // A struct is returned as it is, so an engine object referenced from inside it is not
        // remapped. An object of an unmarked class stays one instance shared by source and copy.
        if (type.IsValueType || (type.Attributes & TypeAttributes.Serializable) == 0)
        {
            return value;
        }
        var clone = CloneObject(value);
        RemapFields(clone, map);
        return clone;
    }

    // A listener bound to a component of the copied hierarchy (a button calling its own panel) follows the copy,
    // also through a lambda that captured such a component: its closure is copied with the reference remapped.
    private static Delegate RemapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        // Each listener is handled alone and combined again in the same order: with A inside the
        // hierarchy and B outside, A + B becomes A's copy + B.
        var parts = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var part in parts)
        {
            var bound = part;
            var target = part.Target;
            var newTarget = target switch
            {
                EngineObject eo when map.TryGetValue(eo, out var mapped) => mapped,
                not null when IsClosure(target.GetType()) => RemapClosure(target, map),
                _ => target,
            };
            if (!ReferenceEquals(newTarget, target))
            {
                bound = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, bound);
        }
        // Returning the original instance lets RemapFields skip the write.
        return changed ? result! : d;
    }

    /// <summary>
    /// The C# compiler keeps captured locals in a generated class with DisplayClass in its name. A
    /// lambda that captures only its component is a method on that component, so the engine object
    /// case covers it.
    /// </summary>
    private static bool IsClosure(Type type) =>
        type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && type.Name.Contains("DisplayClass", StringComparison.Ordinal);

    // A copy of the closure when one of its captured objects (or an enclosing closure's) lies in the copied
    // hierarchy; otherwise the closure itself. Other captured values stay shared.
    private static object RemapClosure(object closure, Dictionary<EngineObject, EngineObject> map)
    {
        object? copy = null;
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var value = f.GetValue(closure);
            var remapped = value switch
            {
                EngineObject eo when map.TryGetValue(eo, out var mapped) => mapped,
                not null when IsClosure(value.GetType()) => RemapClosure(value, map),
                _ => value,
            };
            if (!ReferenceEquals(remapped, value))
            {
                // Cloned at the first field that changes, so the source's closure is never
                // written. Two listeners that shared one closure get a copy each.
                copy ??= CloneObject(closure);
                f.SetValue(copy, remapped);
            }
        }
        return copy ?? closure;
    }

    /// <summary>
    /// MemberwiseClone is protected; the accessor reaches it without a reflection call. No
    /// constructor runs, and the fields still refer to the same objects as the source's.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "MemberwiseClone")]
    private static extern object CloneObject(object value);

    private static FieldInfo[] Fields(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // The state of these engine types is not remapped here. For Transform, the parent and
            // children links are rebuilt by ResetForCopy and AppendChildForCopy.
            if (t == typeof(Component) || t == typeof(Behaviour) || t == typeof(EngineObject) || t == typeof(Transform) || t == typeof(RectTransform))
            {
                continue;
            }
            // DeclaredOnly, one level at a time, because GetFields on a derived type leaves out
            // the private fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly int already has its value from the shallow copy, while a readonly
                // List must stay in, or source and copy would share it.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }
        cached = list.ToArray();
        FieldCache[type] = cached;
        return cached;
    }
}
