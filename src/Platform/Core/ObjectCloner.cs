/*
 * Cloning takes two passes that share one map from each original to its copy. The first walks the
 * tree from parent to child, building objects, transforms and components and filling the map; the
 * second remaps the references held by the copied components. Both run inside one construction
 * scope, which closes before the copy is returned.
 */
namespace Frostpeak.Platform.Core;

/// <summary>
/// Copies a live object's subtree with its components and their field values; references inside
/// the copied tree are pointed at the copies afterwards.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(Engine engine, GameObject original, Transform? parent)
    {
        // Keys match by identity, so two distinct originals never share an entry, even if their
        // type overrides equality.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (engine.BeginConstruction())
        {
            // A null parent places the copy beside the original, not at the root.
            copy = CloneTree(engine, original, parent ?? original.Transform.Parent, map);
            // Remapping waits for the whole tree, because a component may refer to an object that
            // is copied after it.
            foreach (object clone in map.Values)
            {
                if (clone is Component c)
                {
                    CloneReferences.Remap(c, map);
                }
            }
        }

        return copy;
    }

    private static GameObject CloneTree(Engine engine, GameObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(engine, original.Name, parent, original.Transform is Interface.RectTransform)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        CopyTransform(original.Transform, copy.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (!original.ActiveSelf)
        {
            // Switched off before components and children are added, so they join an already
            // inactive object.
            copy.SetActive(false);
        }

        foreach (Component c in original.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            Component cc = c.CloneUnattached();
            map[c] = cc;
            copy.AddComponent(cc);
        }

        foreach (Transform child in original.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CloneTree(engine, child.GameObject, copy.Transform, map);
            }
        }

        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is Interface.RectTransform rf && to is Interface.RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.AnchoredPosition = rf.AnchoredPosition;
            rt.SizeDelta = rf.SizeDelta;
        }
    }
}
