using System.Numerics;
using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// Builds the game's one scene: the camera, the ball, the level with its row container, bucket
/// and backdrop, the hub objects the start-up finds by name, the interface, and the templates
/// that generation clones (kept under an inactive root so they never run or draw).
/// </summary>
public static class GameScene
{
    /// <summary>Half the visible height: the visible width is then ±3, inside the ±3.1 at which a piece's inner edge wraps.</summary>
    public const float CameraHalfHeight = 3f / Camera.Aspect;

    public const float BallDiameter = 0.38f;

    /// <summary>
    /// The salt of the progress hash. Every save ever written checks against these exact
    /// characters, so a new salt would send every player back to level 1.
    /// </summary>
    public const string ProgressSalt =
        "?*i@nmpv?J+dRfM+fj!-+:eLRjwG2N+cm#j7ad6B_T1LGnhcMl._p_q4Y8@EXXZvKG9v3P?bG3Dg4tie_t#vFv+PPYa4-2#?ui#u0*r-Db@5*pHMw=vaeh5PirJkHdL";

    public static string FontPath => AssetFiles.PathOf("fonts", "DejaVuSans-Bold.ttf");

    public static void Build(Scene scene)
    {
        GameSettings.UseProgressSalt(ProgressSalt);
        var font = new FontAsset(FontPath);
        var ui = new UiKit(scene, font);

        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.LocalPosition = new Vector3(0f, 0f, Player.CameraDepth);
        var camera = cameraNode.Add<Camera>();
        camera.HalfHeight = CameraHalfHeight;
        camera.Background = Color.FromHex("#101018");

        var shadowCamera = scene.CreateNode("ShadowCamera");
        shadowCamera.Add<ShadowView>();

        scene.CreateNode("Game").Add<Globals>();

        var templates = scene.CreateNode("Templates");
        templates.SetActive(false);
        var pieces = new PieceTemplates(scene, templates, Textures.PlatformGrain());

        BuildBall(scene);
        BuildLevel(scene);

        var controller = scene.CreateNode("MainController");
        var data = controller.Add<Data>();
        var menu = controller.Add<Menu>();
        controller.Add<WebShareSettings>();
        menu.shadowCamera = shadowCamera;
        controller.Add<PauseOnMinimise>().menu = menu;
        PieceCatalogue.Fill(data, pieces);
        data.colorScheme = ColorSchemes.Create();
        data.spark = Spark(scene, templates);

        var adsManager = scene.CreateNode("ADS_Manager");
        adsManager.Add<AdsController>();
        var ads = adsManager.Add<AdsControl>();
        ads.OrbelID_Android = "flimble-desktop";
        ads.OrbelZoneID = "continueRun";
        ads.facebookPageAddress = "https://www.facebook.com/flimblegame";
        ads.storeAppId = "com.flimble.game";

        var rateNode = scene.CreateNode("RateThis");
        var rateThis = rateNode.Add<RateThis>();
        var sharing = scene.CreateNode("Sharing").Add<Sharing>();
        var hud = new Hud(scene, ui);
        hud.Build(menu, rateThis, sharing);
        data.scoreEffect = hud.ScoreEffect(templates);
    }

    private static void BuildBall(Scene scene)
    {
        var ball = scene.CreateNode("Player");
        ball.LocalPosition = Player.StartPosition;
        ball.LocalScale = new Vector3(BallDiameter, BallDiameter, 1f);

        var trail = SpriteNode(scene, "Trail", ball, new Vector3(0f, 0f, 0.02f), SpriteShape.Streak, new Vector2(0.9f, 1f), Player.BallColor);
        trail.Offset = new Vector2(0f, 0.5f);
        trail.Node.SetActive(false);

        var air = SpriteNode(scene, "Air", ball, new Vector3(0f, 0f, 0.01f), SpriteShape.Glow, new Vector2(2.6f, 2.6f), new Color(1f, 1f, 1f, 0.55f));
        air.Node.SetActive(false);

        var sprite = ball.Add<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Color = Player.BallColor;
        sprite.SortOrder = 10;
        ball.Add<SoundSource>();

        var player = ball.Add<Player>();
        player.trail = trail;
        player.air = air;
        // Leaves the touch point, rises 1.3 at the middle of the bounce and comes back down to it.
        player.jumpCurve = new Curve(new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f, -4f, -4f));
        player.ballSound = Sounds.Bounce();
        player.gameOverSound = Sounds.GameOver();
        player.bonusSound = Sounds.Bonus();
        player.speedCrash = Sounds.SpeedCrash();
        player.finishSound = Sounds.Finish();
    }

    private static void BuildLevel(Scene scene)
    {
        var levelNode = scene.CreateNode("Level");
        var level = levelNode.Add<Level>();
        levelNode.Add<LevelControl>();
        level.rowContainer = scene.CreateNode("Rows", levelNode);

        level.bucket = Bucket(scene, levelNode);

        var background = scene.CreateNode("Background", levelNode);
        background.LocalPosition = new Vector3(0f, 0f, 10f);
        var backdrop = background.Add<MeshRenderer>();
        backdrop.Shape = MeshShape.Quad;
        backdrop.Size = Vector2.One;
        backdrop.SortOrder = -100;
        backdrop.Material = new Material { Color = Color.Black, MainTexture = Textures.BackdropPattern() };
        backdrop.Material.SetColor(Level.BackdropSecondColor, Color.Black);
        background.Add<TextureScaler>();
        background.Add<TextureScroller>();
        level.background = background;
    }

    /// <summary>
    /// The bucket under the last row. Its first child is the floor: it carries the bucket's
    /// colour and the row the level makes current after the last one. The floor lies far
    /// enough below the bucket's line that the ball completes the level before it could ever
    /// pass (and so hide) that row.
    /// </summary>
    private static Node Bucket(Scene scene, Node parent)
    {
        var bucket = scene.CreateNode("Bucket", parent);
        var floor = scene.CreateNode("Floor", bucket);
        floor.LocalPosition = new Vector3(0f, -0.9f, 0f);
        var floorRenderer = floor.Add<MeshRenderer>();
        floorRenderer.Shape = MeshShape.Block;
        floorRenderer.Size = new Vector2(6.4f, 0.6f);
        floorRenderer.Material = new Material { Color = Color.White };
        var floorElement = floor.Add<RowElement>();
        floorElement.width = 6.4f;
        floorElement.isEmpty = false;
        floorElement.coloredObjects = [floorRenderer];
        var row = floor.Add<Row>();
        row.elements = [floorElement];

        foreach (var side in new[] { -1f, 1f })
        {
            var wall = scene.CreateNode(side < 0 ? "WallLeft" : "WallRight", bucket);
            wall.LocalPosition = new Vector3(side * 2.6f, -0.25f, 0f);
            var renderer = wall.Add<MeshRenderer>();
            renderer.Shape = MeshShape.RoundedBlock;
            renderer.Size = new Vector2(0.35f, 1.6f);
            renderer.Material = new Material { Color = new Color(1f, 1f, 1f, 0.85f) };
        }

        SpriteNode(scene, "Glow", bucket, new Vector3(0f, -0.4f, 0.05f), SpriteShape.Glow, new Vector2(4.5f, 1.6f), new Color(1f, 1f, 0.9f, 0.35f));
        return bucket;
    }

    private static SpriteRenderer SpriteNode(Scene scene, string name, Node parent, Vector3 localPosition, SpriteShape shape, Vector2 size, Color color)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = localPosition;
        var sprite = node.Add<SpriteRenderer>();
        sprite.Shape = shape;
        sprite.Size = size;
        sprite.Color = color;
        return sprite;
    }

    private static Node Spark(Scene scene, Node templates)
    {
        var spark = scene.CreateNode("Spark", templates);
        // Each spark picks its own size on its first frame; this one is for the frame it is born in.
        spark.LocalScale = new Vector3(0.035f, 0.035f, 1f);
        var sprite = spark.Add<SpriteRenderer>();
        sprite.Shape = SpriteShape.Circle;
        sprite.Size = new Vector2(3f, 3f);
        sprite.Color = new Color(1f, 0.93f, 0.75f, 1f);
        sprite.SortOrder = 20;
        spark.Add<SparkElement>().sprRen = sprite;
        return spark;
    }
}
