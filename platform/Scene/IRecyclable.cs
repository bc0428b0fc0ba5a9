namespace Flimble.Platform;

/// <summary>
/// A component whose destroyed copies the engine may make again into a new copy of the same
/// template, in place of a new object: a level's pieces are cleared and built again some 250 at
/// a time, and making them anew is most of what a level allocates. Only a copy whose every
/// component is recyclable, and whose tree is still the template's, is taken back.
/// </summary>
public interface IRecyclable
{
    /// <summary>
    /// Sets every field of the component's own class to what a fresh copy of
    /// <paramref name="template"/> would hold once <see cref="Component.AfterClone"/> had run:
    /// references into the template through <paramref name="map"/>, containers and owned
    /// resources refilled in place (never shared with the template), nothing left over from
    /// the copy's last life. The engine's own fields (enabled, lifecycle) are reset already.
    /// </summary>
    void RecycleFrom(Component template, CloneMap map);
}
