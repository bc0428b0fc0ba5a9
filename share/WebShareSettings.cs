using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The game's own side of the web share links, set in the scene: its Facebook application,
/// its website, its store page, its Twitter account and the hosts of its image service and of
/// its pictures. The share pages of the sites themselves are fixed by the sites.
/// </summary>
public sealed class WebShareSettings : Component
{
    public const string ImageServicePath = "/getimage.php";
    public const string DefaultPicturePath = "/img/socialscreenshots/flimble/8.jpg";

    public string facebookAppId = "1843295017361724";
    public string website = "https://www.flimble.example/";
    /// <summary>The store identifier of the store page the links point at; the rate prompt keeps its own.</summary>
    public string storeIdentifier = "com.flimble.game";
    public string relatedAccount = "@FlimbleGame";
    /// <summary>A host name, with a port where it needs one ("127.0.0.1:8080").</summary>
    public string imageServiceHost = "games.flimble.example";
    public string pictureHost = "games.flimble.example";

    /// <summary>The settings of the running scene, for the share sequences.</summary>
    public static WebShareSettings Current { get; private set; } = null!;

    public string StorePage => OpenerAddress.StoreWebPrefix + storeIdentifier;
    public string ImageService => "http://" + imageServiceHost + ImageServicePath;
    public string DefaultPicture => "http://" + pictureHost + DefaultPicturePath;

    /// <summary>What VK shows when the image service answers with nothing.</summary>
    public string VkEmptyAnswerPicture => DefaultPicture + ".png";

    protected override void OnCreate() => Current = this;
}
