using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// Deep copies of node templates. The copy has the template's names, transforms, flags, layers
/// and components with their field values; every reference that pointed at a node or component
/// inside the template points at its copy, and arrays and lists are copied so that a clone never
/// shares a container with its template. References to outside objects and to assets are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>A copy under a parent (at the top of the scene without one), at the template's local place and scale.</summary>
    public static Node Clone(Node template, Node? parent) => Clone(template, parent, template.LocalPosition, template.LocalScale);

    /// <summary>
    /// A copy under a parent at a local position, at the template's own size in the world
    /// whatever the parent's scale, with its parts created at once, as they would be for a copy
    /// made at the top of the scene and then moved under the parent keeping its size.
    /// </summary>
    public static Node CloneKeepingSize(Node template, Node parent, Vector3 localPosition)
    {
        if (parent.ActiveInHierarchy)
            return Clone(template, parent, localPosition, Node.SafeDivide(template.LocalScale, parent.WorldScale));
        // Under a switched-off parent the copy's parts would wait for the parent to wake before
        // they were created: made at the top, where they are created at once, and then moved,
        // they are ready when it wakes. Taking the copy off the top again costs no copy of the
        // scene's top list (see Scene.RemoveRoot).
        var copy = Clone(template, null);
        copy.SetParent(parent, keepWorld: true);
        copy.LocalPosition = localPosition;
        return copy;
    }

    private static Node Clone(Node template, Node? parent, Vector3 localPosition, Vector3 localScale)
    {
        var scene = template.Scene;
        scene.NoteCloneMade();
        // Level generation clones some 260 pieces in one frame; a map kept from the last clone
        // (its tables already grown) spares most of what a clone used to allocate.
        var map = CloneMap.Rent();
        try
        {
            // A destroyed copy of the same template, if the scene kept one, is made again into
            // what a new copy would be: a cleared level's pieces become the next level's.
            var reused = scene.TakeKeptClone(template);
            var copy = reused ?? CopyTree(scene, template, map);
            var copies = map.Copies;
            if (reused is not null)
            {
                ResetTree(template, reused, map);
                var originals = map.Originals;
                for (var i = 0; i < copies.Count; i++) ((IRecyclable)copies[i]).RecycleFrom(originals[i], map);
            }
            else
            {
                copy.IsCloneRoot = true;
                // By index: a creation step may clone again, with a map of its own, but never adds to this one.
                for (var i = 0; i < copies.Count; i++) copies[i].AfterClone(map);
            }
            // Place the copy, then give its components their creation steps, as a freshly built
            // object would get them: every component is attached before the first of them runs.
            copy.SetLocalDirect(localPosition, localScale, copy.ActiveSelf, copy.Layer);
            if (parent is not null)
            {
                copy.SetParentDirect(parent);
                parent.AddChildDirect(copy);
            }
            else
            {
                copy.SetParentDirect(null);
                scene.AddRoot(copy);
            }
            copy.RefreshActive();
            // Node by node in template order, each node's copies as one array: the same order of
            // attachment as one at a time, without growing an array per component.
            var owners = map.Owners;
            for (var i = 0; i < owners.Count; i++)
            {
                if (reused is not null) owners[i].Node.ReattachAll(owners[i].Components);
                else owners[i].Node.AttachAllUnregistered(owners[i].Components);
            }
            for (var i = 0; i < copies.Count; i++) scene.Register(copies[i]);
            return copy;
        }
        finally
        {
            CloneMap.Return(map);
        }
    }

    /// <summary>
    /// The kept copy's nodes and components, walked beside the template's in the order
    /// <see cref="CopyTree"/> copies them, set back to a new copy's state and entered in the
    /// map, so that every reference into the template finds its copy as it would in a new one.
    /// </summary>
    private static void ResetTree(Node source, Node node, CloneMap map)
    {
        var own = node.ResetForReuse(source);
        map.Add(source, node);
        var components = source.ComponentArray;
        if (components.Length > 0)
        {
            for (var i = 0; i < components.Length; i++)
            {
                own[i].ResetEngineFieldsFrom(components[i]);
                map.Add(components[i], own[i]);
            }
            map.AddOwner(node, own);
        }
        var children = source.ChildArray;
        var childCopies = node.ChildArray;
        for (var i = 0; i < children.Length; i++) ResetTree(children[i], childCopies[i], map);
    }

    private static Node CopyTree(Scene scene, Node source, CloneMap map)
    {
        var components = source.ComponentArray;
        var node = new Node(scene, source.Name) { CloneTemplate = source };
        node.SetLocalDirect(source.LocalPosition, source.LocalScale, source.ActiveSelf, source.Layer);
        map.Add(source, node);
        if (components.Length > 0)
        {
            var own = new Component[components.Length];
            for (var i = 0; i < components.Length; i++)
            {
                var c = components[i];
                var copy = c.ShallowCopy();
                own[i] = copy;
                map.Add(c, copy);
            }
            map.AddOwner(node, own);
        }
        var children = source.ChildArray;
        if (children.Length == 0) return node;
        // The copy's children are the copies of the template's, in order: one array, filled once.
        var childCopies = new Node[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var childCopy = CopyTree(scene, children[i], map);
            childCopy.SetParentDirect(node);
            childCopies[i] = childCopy;
        }
        node.SetChildrenDirect(childCopies);
        return node;
    }

}
