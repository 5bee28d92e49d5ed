using System.Reflection;

namespace PalluxEngine.Scene;

/// <summary>
/// Copies a scene object tree. Each component of the copy is built with its parameterless constructor, then
/// gets the original's settings: fields of value types and strings, and references to engine objects
/// (a reference into the copied tree points to the copy's counterpart). Other reference fields — lists,
/// buffers, delegates — stay as the constructor made them, so copies never share mutable state.
/// Fields marked <see cref="NotCopiedAttribute"/> are not copied either (caches, dirty flags).
/// Creation calls run once the whole tree is copied.
/// </summary>
internal static class SceneCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(SceneComponent From, SceneComponent To)>();
        SceneObject copy = CopyTree(original, parent, map, pairs);
        foreach (var (from, to) in pairs) CopySettings(from, to, map);
        foreach (var (_, to) in pairs)
            if (!to.IsDestroyed && !to.Owner.IsDestroyed) to.RunCreate();
        if (!copy.IsDestroyed) SceneGraph.RefreshActivation(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject from, SceneObject? parent, Dictionary<EngineObject, EngineObject> map,
        List<(SceneComponent, SceneComponent)> pairs)
    {
        var to = new SceneObject(from.Name, parent)
        {
            LocalPosition = from.LocalPosition,
            LocalRotation = from.LocalRotation,
            LocalScale = from.LocalScale,
            Layer = from.Layer,
        };
        to.SetActiveSilently(from.ActiveSelf);
        map[from] = to;
        foreach (SceneComponent c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = (SceneComponent)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            to.AttachUncreated(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (SceneObject child in from.Children) CopyTree(child, to, map, pairs);
        return to;
    }

    private static void CopySettings(SceneComponent from, SceneComponent to, Dictionary<EngineObject, EngineObject> map)
    {
        for (Type? t = from.GetType(); t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Fields))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NotCopiedAttribute), inherit: false)) continue;
                object? value = f.GetValue(from);
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) f.SetValue(to, value);
                else if (value is EngineObject obj) f.SetValue(to, map.GetValueOrDefault(obj, obj));
                else if (value is null && typeof(EngineObject).IsAssignableFrom(f.FieldType)) f.SetValue(to, null);
            }
        }
    }
}
