namespace Flimble.Platform;

/// <summary>A resource a component owns and that each clone must get its own copy of (a material).</summary>
public interface ICloneableResource
{
    object CloneResource();
}
