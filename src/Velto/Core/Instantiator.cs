/*
 * Clones a game object, or the object that owns a given component, together with everything below
 * it. Clone first lets BuildTree create the whole tree while a map records which copy belongs to
 * which source. Only then are component fields copied, so a reference to any object in the tree
 * can be redirected to its copy, whatever the order of creation. The finished root is placed under
 * the parent or in the scene and activated last, which lets Awake see complete fields and the
 * final place.
 */
using System.Collections;
using System.Reflection;

namespace Velto;

/// <summary>Copies an object's whole hierarchy with its components and their field values.</summary>
internal static class Instantiator
{
    /// <summary>
    /// Reflection over a type's fields runs once and is then shared by all engines in the process,
    /// hence the concurrent dictionary.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (FieldInfo, bool)[]> FieldCache = new();

    public static T Clone<T>(T template, Transform? parent, bool worldPositionStays) where T : VeltoObject
    {
        if (!VeltoObject.IsAlive(template)) throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(template));
        var sourceGo = template switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new NotSupportedException($"Cannot instantiate a {template.GetType().Name}."),
        };
        var engine = sourceGo.Engine;
        // Keys compare by reference, so a type that overrides Equals can't make two sources share
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = BuildTree(engine, sourceGo, map);
        root.Name = sourceGo.Name + "(Clone)";
        // Transforms are left out because BuildTree has already copied their local values.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);

        if (parent is not null)
        {
            root.Transform.SetParentQuietly(parent);
            // Without this the copied local values stand, so the clone sits relative to the new
            // parent as the template did to its own. With it, world position and rotation are
            // restored; the local scale is kept as copied.
            if (worldPositionStays)
            {
                root.Transform.Position = sourceGo.Transform.Position;
                root.Transform.Rotation = sourceGo.Transform.Rotation;
            }
        }
        else engine.Scenes.AddRoot(root, engine.Scenes.ActiveSceneForNewObjects);

        if (root.ActiveInHierarchy) Lifecycle.Activate(root);
        // For a component template this yields the matching component on the clone, not its game
        // object.
        return (T)map[template];
    }

    private static GameObject BuildTree(Engine engine, GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(engine, src.Name, null);
        go.SetActiveQuietly(src.ActiveSelf);
        go.Layer = src.Layer;
        go.Tag = src.Tag;
        go.Transform.CopyLocalFrom(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.ComponentList)
        {
            // The new object already has its transform. A destroyed component gets no map entry,
            // so no copy is made of it.
            if (c is Transform || c.Destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // The parameterless constructor runs here, so fields that are not copied later keep
            // their initial values.
            go.AddComponentInstance(copy, lifecycle: false);
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledQuietly(b.Enabled);
            map[c] = copy;
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.Destroyed) continue;
            var childCopy = BuildTree(engine, child.GameObject, map);
            childCopy.Transform.SetParentQuietly(go.Transform);
        }
        return go;
    }

    /// <summary>Fields a clone takes over: public, internal, [SerializeField] and auto-property ones in full (Copy = true);
    /// other private ones only when they point into the copied hierarchy.</summary>
    private static (FieldInfo Field, bool Copy)[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<(FieldInfo, bool)>();
        // Private fields of a base class are not returned for the derived type, so each level is
        // read by itself. Stopping at the engine's base types keeps run state such as Awoken, Live
        // and Started out of the copy.
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(VeltoObject) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields keep what the clone's constructor gave them: readonly ones, event
                // subscribers and other delegates, and generic collections such as Dictionary or
                // HashSet. List passes.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType) || IsSkippedCollection(f.FieldType))
                    continue;
                bool full = f.IsPublic || f.IsAssembly || f.IsFamilyOrAssembly || f.IsDefined(typeof(SerializeFieldAttribute), false)
                    || IsAutoPropertyField(f);
                list.Add((f, full));
            }
        return list.ToArray();
    });

    /// <summary>The hidden field of an auto-property: the settings of engine components live there.</summary>
    private static bool IsAutoPropertyField(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static bool IsSkippedCollection(Type t) =>
        t.IsGenericType && t.Namespace == "System.Collections.Generic" && t.GetGenericTypeDefinition() != typeof(List<>);

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var (f, full) in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            // A private field holding a child of the template receives the child's copy; one
            // holding a number or an outside object is left alone.
            if (full) f.SetValue(to, CopyValue(value, map, 0));
            else if (value is VeltoObject vo && map.TryGetValue(vo, out var mapped)) f.SetValue(to, mapped);
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // References into the cloned tree move to the copies; those to outside objects stay
            // shared with the template.
            case VeltoObject vo: return map.TryGetValue(vo, out var mapped) ? mapped : vo;
        }
        var type = value.GetType();
        // The depth limit ends the recursion when serializable objects refer to each other in a
        // circle; beyond 16 levels the value is shared instead of copied.
        if (type.IsPrimitive || type.IsEnum || depth > 16) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), map, depth + 1), i);
            return dst;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) dst.Add(CopyValue(item, map, depth + 1));
            return dst;
        }
        // Structs are taken over whole, without looking inside, so references they hold are not
        // redirected.
        if (type.IsValueType) return value;
        // Only [Serializable] classes with a public parameterless constructor are copied field by
        // field; instances of other classes fall through and are shared with the template.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var dst = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    f.SetValue(dst, CopyValue(f.GetValue(value), map, depth + 1));
            return dst;
        }
        return value;
    }
}
