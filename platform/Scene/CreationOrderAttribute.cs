namespace Flimble.Platform;

/// <summary>
/// Orders the creation steps across the scene when it loads: lower numbers are created first,
/// ties in the order the components were attached. Components without it have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
