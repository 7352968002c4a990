using System.Collections;
using System.Reflection;

namespace MutantSiege.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Copies a template or a live object tree into the active scene (or under <paramref name="parent"/>, as its last
    /// child). Every component is copied with its settings; references into the copied tree are re-pointed to the
    /// copies, references outside it stay; lists and arrays of settings are copied, not shared. The copy keeps the
    /// original's local placement (a part of a tree copied to the top keeps its world placement) and comes to life
    /// at once: created and enabled before this returns, started in the next frame.
    /// </summary>
    public SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        if (original.Destroyed) throw new InvalidOperationException($"cannot clone destroyed {original.Name}");
        if (parent != null && parent.Owner.Destroyed) throw new InvalidOperationException($"cannot clone under destroyed {parent.Owner.Name}");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy is made in a holding scene that never runs, so no callback sees a half-copied tree.
        var holding = new Scene("cloning", -1);
        var root = CopyTree(original, null, holding, map);
        if (parent == null && original.Transform.ParentTransform != null)
        {
            // A part of a live tree copied to the top keeps where it stands in the world.
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotation = original.Transform.Rotation;
        }
        foreach (var pair in map)
        {
            if (pair.Key is Component source) CopySettings(source, (Component)pair.Value, map);
        }
        Scene target = parent?.Owner.SceneOf ?? CreationScene;
        holding.Roots.Remove(root);
        root.SceneOf = target;
        MoveTree(root, target);
        if (parent != null)
        {
            root.Transform.ParentTransform = parent;
            parent.Children.Add(root.Transform);
        }
        else
        {
            target.Roots.Add(root);
        }
        RefreshActivation(root);
        return root;
    }

    private SceneObject CopyTree(SceneObject source, Transform? parent, Scene holding, Dictionary<object, object> map)
    {
        var copy = new SceneObject(this, source.Name, holding, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.ActiveSelfFlag = source.ActiveSelfFlag;
        copy.ActiveInHierarchyFlag = false;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.DestroyedFlag) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"{c.GetType().Name} has no parameterless constructor"));
            cc.Attach(copy);
            cc.TypeInfo = c.TypeInfo;
            cc.Enabled = c.Enabled;
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children) CopyTree(child.Owner, copy.Transform, holding, map);
        return copy;
    }

    private static void MoveTree(SceneObject obj, Scene scene)
    {
        obj.SceneOf = scene;
        foreach (var child in obj.Transform.Children) MoveTree(child.Owner, scene);
    }

    private static void CopySettings(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in source.TypeInfo!.SettingFields)
            field.SetValue(copy, Remap(field.GetValue(source), map));
        if (source is ICloneHook hook) hook.AfterClone(copy, o => Remap(o, map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case Array array:
                // Arrays of settings belong to the template too: the copy gets its own array.
                var newArray = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) newArray.SetValue(Remap(array.GetValue(i), map), i);
                return newArray;
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // A list of settings is the template's own: the copy gets a list of its own with the same items.
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default:
                return value;
        }
    }

}

/// <summary>A component that copies more than its setting fields when it is cloned (deep data, assets of its own).</summary>
public interface ICloneHook
{
    void AfterClone(Component copy, Func<object?, object?> remap);
}
