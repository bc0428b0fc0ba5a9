using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The scene of the running engine, for game code that has no node of its own to start from (a
/// static helper) or that makes nodes that are not children of its own.
/// </summary>
public static class ActiveScene
{
    private static Scene Current => Engine.Current.Scene;

    /// <summary>Every component of a kind on an active node, in scene order.</summary>
    public static List<T> FindAll<T>() where T : class => Current.FindAll<T>();

    public static void ForEachActive<T>(Action<T> action) where T : class => Current.ForEachActive(action);

    /// <summary>An active node by its path from a root ("Canvas/Slider") or by its name anywhere.</summary>
    public static Node? Find(string nameOrPath) => Current.Find(nameOrPath);

    /// <summary>An empty node at the top of the scene, or under a parent at its origin and scale.</summary>
    public static Node CreateNode(string name, Node? parent = null) => Current.CreateNode(name, parent);

    /// <inheritdoc cref="Scene.CreateNodeKeepingSize"/>
    public static Node CreateNodeKeepingSize(string name, Node parent, Vector3 localPosition) =>
        Current.CreateNodeKeepingSize(name, parent, localPosition);

    /// <inheritdoc cref="Scene.CreateHolders"/>
    public static int CreateHolders(Node parent, int count, Func<int, string> nameOf) => Current.CreateHolders(parent, count, nameOf);
}
