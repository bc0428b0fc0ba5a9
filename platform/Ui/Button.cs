namespace Flimble.Platform;

/// <summary>Calls the game when pressed and released over it.</summary>
public sealed class Button : Component
{
    public event Action? Clicked;
    public bool Interactable { get; set; } = true;

    public void Click() => Clicked?.Invoke();
}
