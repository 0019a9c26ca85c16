/*
 * Turns a child path and a property string into a delegate that writes one float, so curves can
 * drive members known only by text. Resolve finds the object, handles its active flag and
 * transform vectors directly, and leaves the rest to Member, which looks up a component's property
 * or field by reflection. The lookup is done once, and the delegate holds on to the target it
 * found. A path, name or axis that matches nothing gives null, which the caller must check.
 */
using System.Numerics;
using System.Reflection;

namespace Velto;

/// <summary>
/// Writes one float into an object found by a child path. Properties: "active" (above 0.5 is active),
/// "localPosition.x|y|z", "localScale.x|y|z", "localEulerAngles.x|y|z", or "Type.member" / "Type.member.x|y|z|w"
/// for a public float, Vector2/3/4 or Color field or property of a component of that type name ("color.r|g|b|a").
/// </summary>
public static class PropertyBinding
{
    public static Action<float>? Resolve(GameObject root, string path, string property)
    {
        var target = string.IsNullOrEmpty(path) ? root.Transform : root.Transform.Find(path);
        if (target is null) return null;
        var go = target.GameObject;
        var parts = property.Split('.');
        switch (parts[0])
        {
            case "active": return v => go.SetActive(v > 0.5f);
            case "localPosition": return Vec(parts, () => target.LocalPosition, p => target.LocalPosition = p);
            case "localScale": return Vec(parts, () => target.LocalScale, p => target.LocalScale = p);
            case "localEulerAngles": return Vec(parts, () => target.LocalEulerAngles, p => target.LocalEulerAngles = p);
        }
        if (parts.Length < 2) return null;
        // Compares the exact runtime type name, case-sensitive and without namespace, so a base
        // class name does not match. With several components of one type, the first is used.
        var component = go.GetComponents<Component>().FirstOrDefault(c => c.GetType().Name == parts[0]);
        if (component is null) return null;
        return Member(component, parts[1], parts.Length > 2 ? parts[2] : null);
    }

    private static Action<float>? Vec(string[] parts, Func<Vector3> get, Action<Vector3> set)
    {
        if (parts.Length < 2) return null;
        int axis = parts[1] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
        if (axis < 0) return null;
        // The vector is read again at each write and only one axis replaced, so separate x, y and
        // z tracks do not undo one another.
        return v => { var p = get(); p[axis] = v; set(p); };
    }

    private static Action<float>? Member(object target, string name, string? axis)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var type = target.GetType();
        var prop = type.GetProperty(name, flags);
        // Fields are tried only when no property has the name, so a property wins.
        var field = prop is null ? type.GetField(name, flags) : null;
        Type? valueType = prop?.PropertyType ?? field?.FieldType;
        if (valueType is null || (prop is not null && !prop.CanWrite)) return null;
        Func<object?> get = prop is not null ? () => prop.GetValue(target) : () => field!.GetValue(target);
        Action<object?> set = prop is not null ? v => prop.SetValue(target, v) : v => field!.SetValue(target, v);
        // A plain float must come without an axis; the vector and color types below must have one.
        if (valueType == typeof(float)) return axis is null ? v => set(v) : null;
        // Both spellings share an index, so "color.r" and "color.x" write the same channel. The
        // size checks below refuse an axis the type lacks: "z" on a Vector2 gives null.
        int index = axis switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        if (index < 0) return null;
        if (valueType == typeof(Color))
            return v => { var c = (Vector4)(Color)get()!; c[index] = v; set((Color)c); };
        if (valueType == typeof(Vector3) && index < 3)
            return v => { var c = (Vector3)get()!; c[index] = v; set(c); };
        if (valueType == typeof(Vector2) && index < 2)
            return v => { var c = (Vector2)get()!; c[index] = v; set(c); };
        if (valueType == typeof(Vector4))
            return v => { var c = (Vector4)get()!; c[index] = v; set(c); };
        return null;
    }
}
