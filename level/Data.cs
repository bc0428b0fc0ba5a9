using Flimble.Platform;

namespace Flimble;

/// <summary>The templates and colour schemes the scene provides. It does nothing by itself.</summary>
public sealed class Data : Component
{
    public Node platform = null!;
    public Node emptyBlock = null!;
    public Node[] platform2 = [];
    public Node[] platform3 = [];
    public Node[] sliders = [];
    public Node scoreEffect = null!;
    public ColorScheme[] colorScheme = [];
    public Node spark = null!;
}
