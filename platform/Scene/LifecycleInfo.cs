using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Flimble.Platform;

/// <summary>
/// What a component class takes part in, read once per class: which lifecycle steps it
/// overrides (the scene only calls those) and its creation order.
/// </summary>
internal sealed class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleInfo> Cache = new();

    private LifecycleInfo([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        HasFirstFrame = Overrides(type, nameof(Component.OnFirstFrame));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasAfterFrame = Overrides(type, nameof(Component.OnAfterFrame));
        CreationOrder = type.GetCustomAttribute<CreationOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public bool HasFirstFrame { get; }
    public bool HasFrame { get; }
    public bool HasAfterFrame { get; }
    public int CreationOrder { get; }

    /// <summary>Whether the scene calls anything of it after its creation step.</summary>
    public bool HasSteps => HasFirstFrame || HasFrame || HasAfterFrame;

    // Kept on the component after the first look, and copied with it by a clone, so the
    // thousands of components of a level's pieces each skip the lookup.
    public static LifecycleInfo Of(Component c) => c.Lifecycle ??= Lookup(c.GetType());

    private static LifecycleInfo Lookup([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        Cache.TryGetValue(type, out var info) ? info : Cache.GetOrAdd(type, new LifecycleInfo(type));

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
