/*
 * Builds a small scene with BuildScene, lets WindowHost.Run play it for a fixed number of frames,
 * and checks what the run returns, draws or throws. The first test saves a screenshot, which
 * CheckPixels compares with the colours and positions BuildScene used. The other two make a
 * callback or a component throw and check when and how the failure comes out of Run. Each test
 * skips without a display, has its own temp folder, and loads the scene before the run.
 */
using System.Numerics;
using Flimble.Platform;
using RL = Raylib_cs;

namespace Flimble.Tests.Platform;

/// <summary>
/// Opens a real window on the display (Xvfb in CI), runs a small scene in it for 100 frames
/// and reads back the screenshot, so the whole path from scene to pixels is exercised once:
/// the letterbox, the world-to-window mapping, the gradient's direction, the pieces, the
/// interface and the Cyrillic font.
/// </summary>
public class WindowHostSmokeTests
{
    private static string FontFile => Flimble.Content.GameScene.FontPath;

    /// <summary>
    /// Half the backdrop's height in world units, used both to size the quad and to work out the
    /// expected gradient, so the two stay in step. At 6 it reaches past the camera's half height of
    /// 5.3, so the sky fills the view from top to bottom.
    /// </summary>
    private const float BackdropHalfHeight = 6f;

    /// <summary>
    /// Sky is expected at the backdrop's top edge and Dusk at its bottom edge, with an even mix
    /// between them.
    /// </summary>
    private static readonly Color Sky = Color.FromBytes(120, 190, 240);
    private static readonly Color Dusk = Color.FromBytes(60, 30, 110);
    private static readonly Color Piece = Color.FromBytes(230, 90, 60);
    private static readonly Color Ball = Color.FromBytes(250, 240, 120);

    // The window opens in the test process itself, so it needs that process to have a display:
    // run the tests under `xvfb-run -a`, as CI does. The program's own window test starts its
    // virtual display by itself.
    [Fact]
    public void A_scene_in_the_window_ends_up_on_the_screenshot()
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");

        var folder = Directory.CreateTempSubdirectory("flimble-window-");
        try
        {
            // The "shots" folder does not exist yet, so the run has to create it for the
            // screenshot to be found afterwards.
            var shot = Path.Combine(folder.FullName, "shots", "last.png");
            var log = new MemoryLogSink();
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its data folder.
            using var engine = new Engine(new EngineOptions
            {
                DataDirectory = folder.FullName,
                LogSink = log,
                AudioDevice = new RaylibAudioDevice(),
                ThrowFaults = true,
            });
            // The clip is played to go through the sound device, not to be heard.
            engine.Audio.Volume = 0;
            var voice = BuildScene(engine);
            engine.Scene.Load();

            var afterFirstFrame = new List<int>();
            var frames = new WindowHost().Run(engine, new HostRunOptions
            {
                Frames = 100,
                ScreenshotPath = shot,
                Title = "Flimble smoke test",
                BeforeFrame = e => { if (e.Clock.FrameCount == 10) voice.Play(); },
                AfterFirstFrame = () => afterFirstFrame.Add(Environment.CurrentManagedThreadId),
            });

            Assert.Equal(100, frames);
            // One entry with this thread's id shows that the callback ran exactly once and on the
            // thread that called Run.
            Assert.Equal([Environment.CurrentManagedThreadId], afterFirstFrame);
            Assert.True(File.Exists(shot), "no screenshot was written");
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("screenshot", StringComparison.Ordinal));
            CheckPixels(engine, shot);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void What_fails_after_the_first_frame_is_reported_once_the_game_has_run_to_its_end()
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");

        var folder = Directory.CreateTempSubdirectory("flimble-window-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = folder.FullName, LogSink = new MemoryLogSink(), ThrowFaults = true });
            BuildScene(engine);
            engine.Scene.Load();

            // The callback throws after the first frame, yet Run must play all 20 frames before
            // the exception leaves it; the frame count checked below proves that.
            var failure = Assert.Throws<InvalidOperationException>(() => new WindowHost().Run(engine, new HostRunOptions
            {
                Frames = 20,
                Title = "Flimble smoke test",
                AfterFirstFrame = () => throw new InvalidOperationException("no sound"),
            }));

            Assert.Equal("no sound", failure.Message);
            Assert.Equal(20, engine.Clock.FrameCount);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The first frame's step runs on the main thread while the window's thread readies the GPU:
    // what it throws must still end the game the way a fault in any other frame does.
    [Fact]
    public void A_fault_in_the_first_frame_ends_the_run_with_that_fault()
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");

        var folder = Directory.CreateTempSubdirectory("flimble-window-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = folder.FullName, LogSink = new MemoryLogSink(), ThrowFaults = true });
            BuildScene(engine);
            engine.Scene.CreateNode("Faulty").Add<FailsInItsFirstFrame>();
            engine.Scene.Load();
            var shown = 0;

            var fault = Assert.Throws<GameFaultException>(() => new WindowHost().Run(engine, new HostRunOptions
            {
                Frames = 20,
                Title = "Flimble smoke test",
                AfterFirstFrame = () => shown++,
            }));

            // The component's own exception travels as the inner one of the GameFaultException.
            Assert.IsType<InvalidOperationException>(fault.InnerException);
            // The first frame never completed, so the callback that follows it must not have run.
            Assert.Equal(0, shown);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Puts a fault into the first frame's step, and does nothing else.
    /// </summary>
    private sealed class FailsInItsFirstFrame : Component
    {
        protected internal override void OnFirstFrame() => throw new InvalidOperationException("broken at start");
    }

    /// <summary>
    /// Builds the scene and returns the ball's sound source, so that a test can play it during the
    /// run. CheckPixels repeats some of the positions, such as the first piece at (-1.8, -1) and
    /// the ball at (0, 1.5), so moving either means changing the checks too.
    /// </summary>
    private static SoundSource BuildScene(Engine engine)
    {
        var scene = engine.Scene;
        var cameraNode = scene.CreateNode("Camera");
        // The camera looks along positive z: the pieces lie at z = 0 and the backdrop behind them
        // at z = 20. The ball's z of -0.1 puts it slightly nearer than the row.
        cameraNode.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.Add<Camera>();
        camera.HalfHeight = 5.3f;
        // Black is not a shade of the sky, so a backdrop that is not drawn fails the sky checks.
        camera.Background = Color.Black;

        var backdrop = scene.CreateNode("Backdrop");
        backdrop.LocalPosition = new Vector3(0, 0, 20);
        var back = backdrop.Add<MeshRenderer>();
        back.Shape = MeshShape.Quad;
        back.Size = new Vector2(8, 2 * BackdropHalfHeight);
        back.Material.Color = Sky;
        // The gradient's second colour; the pixel checks expect it at the bottom.
        back.Material.SetColor("_Color2", Dusk);

        scene.CreateNode("Shadows").Add<ShadowView>();

        var row = scene.CreateNode("Row");
        row.LocalPosition = new Vector3(0, -1, 0);
        for (var i = 0; i < 3; i++)
        {
            var piece = scene.CreateNode($"Piece{i}", row);
            // Gives x = -1.8, 0 and 1.8 within the row. With pieces 1.5 wide, a gap of 0.3 stays
            // between neighbours.
            piece.LocalPosition = new Vector3(-1.8f + 1.8f * i, 0, 0);
            var mesh = piece.Add<MeshRenderer>();
            // The three pieces cover different paths: 0 is a plain opaque block, 1 a rounded one
            // and 2 a translucent one. Only piece 0 has its colour checked; piece 2 has an alpha
            // of 140, so its colour on screen depends on what is behind it.
            mesh.Shape = i == 1 ? MeshShape.RoundedBlock : MeshShape.Block;
            mesh.Size = new Vector2(1.5f, 0.45f);
            mesh.Material.Color = i == 2 ? Color.FromBytes(80, 200, 120, 140) : Piece;
            mesh.Material.Shading = i == 2 ? Shading.Transparent : Shading.Opaque;
        }

        var ballNode = scene.CreateNode("Ball");
        ballNode.LocalPosition = new Vector3(0, 1.5f, -0.1f);
        var glow = scene.CreateNode("Glow", ballNode).Add<SpriteRenderer>();
        glow.Shape = SpriteShape.Glow;
        glow.Size = new Vector2(1.6f, 1.6f);
        glow.Color = Ball.WithAlpha(0.5f);
        // The glow and the trail belong beneath the ball, whose centre must show the plain ball
        // colour in the pixel check.
        glow.SortOrder = -1;
        var trail = scene.CreateNode("Trail", ballNode).Add<SpriteRenderer>();
        trail.Shape = SpriteShape.Streak;
        trail.Size = new Vector2(0.35f, 1.8f);
        // Half the streak's height of 1.8, so its lower end sits at the ball's centre and the rest
        // rises above it.
        trail.Offset = new Vector2(0, 0.9f);
        trail.Color = Color.White.WithAlpha(0.6f);
        trail.SortOrder = -1;
        var ball = ballNode.Add<SpriteRenderer>();
        ball.Shape = SpriteShape.Circle;
        ball.Size = new Vector2(0.6f, 0.6f);
        ball.Color = Ball;
        var voice = ballNode.Add<SoundSource>();
        // A sine of 2205 samples at 44100 per second, which lasts 0.05 seconds at about 842 Hz,
        // with a peak of 0.3.
        voice.Clip = new SoundClip("beep", Enumerable.Range(0, 2205).Select(n => 0.3f * MathF.Sin(n * 0.12f)).ToArray(), 44100);

        var canvas = scene.CreateNode("Canvas");
        canvas.Add<Canvas>();
        var banner = scene.CreateNode("Banner", canvas);
        var bannerRect = banner.Add<UiRect>();
        bannerRect.AnchorMin = bannerRect.AnchorMax = new Vector2(0.5f, 1f);
        bannerRect.Pivot = new Vector2(0.5f, 1f);
        bannerRect.Size = new Vector2(900, 260);
        bannerRect.AnchoredPosition = new Vector2(0, -60);
        var panel = banner.Add<Panel>();
        panel.Color = new Color(0.1f, 0.1f, 0.2f, 0.75f);
        panel.CornerRadius = 50;
        panel.OutlineWidth = 6;
        panel.OutlineColor = Color.White;

        var title = scene.CreateNode("Title", banner);
        var titleRect = title.Add<UiRect>();
        titleRect.Stretch();
        // On a stretched rect a negative height makes it shorter than its parent: 260 - 120 = 140.
        // The shift up by 40 then leaves room for the progress bar below.
        titleRect.Size = new Vector2(0, -120);
        titleRect.AnchoredPosition = new Vector2(0, 40);
        var label = title.Add<Label>();
        // Cyrillic text needs glyphs beyond the Latin ones from the font. No pixel check looks at
        // the label itself, so wrong glyphs would not fail the test.
        label.Text = "Уровень 1";
        label.FontSize = 110;
        label.Font = new FontAsset(FontFile);
        title.Add<DropShadow>().Offset = new Vector2(6, -6);

        var bar = scene.CreateNode("Progress", banner);
        var barRect = bar.Add<UiRect>();
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.Size = new Vector2(700, 40);
        barRect.AnchoredPosition = new Vector2(0, 40);
        var slider = bar.Add<Slider>();
        slider.Value = 0.6f;
        slider.CornerRadius = 20;
        slider.FillColor = Color.FromBytes(255, 200, 60);
        return voice;
    }

    /// <summary>
    /// Reads the screenshot back and compares chosen points with the colours of the scene. The
    /// engine must not be disposed yet, because its camera maps the world points to the screen.
    /// </summary>
    private static void CheckPixels(Engine engine, string shot)
    {
        var image = RL.Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot cannot be read back");
            var viewport = Viewport.Letterbox(image.Width, image.Height);
            // The letterbox worked out from the picture's size must match the screen size the
            // engine was given, or the points sampled below would land in the wrong place.
            Assert.Equal(new ScreenSize(viewport.Width, viewport.Height), engine.Screen);

            var colours = new HashSet<int>();
            // Every third pixel in both directions is enough to count colours and spares most of
            // the native calls.
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one number, so (230, 90, 60) becomes 0xE65A3C
                    // and equal colours fall together in the set.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            // The gradient alone gives well over 50 shades, as its green runs from 190 towards 30,
            // so a blank or flat picture fails here.
            Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours: nothing much was drawn");

            var camera = engine.MainCamera!;
            Color At(float worldX, float worldY)
            {
                var p = camera.WorldToScreen(new Vector3(worldX, worldY, 0));
                var x = Math.Clamp(viewport.X + (int)p.X, 0, image.Width - 1);
                // Screen y counts up from the viewport's bottom while picture rows count down from
                // the top, hence the flip. In a viewport at Y = 0 that is 960 high, p.Y = 0 gives
                // row 959. The clamp keeps a point on the very edge inside the picture.
                var y = Math.Clamp(viewport.Y + viewport.Height - 1 - (int)p.Y, 0, image.Height - 1);
                var c = RL.Raylib.GetImageColor(image, x, y);
                return Color.FromBytes(c.R, c.G, c.B);
            }

            // The sky at its top, middle and bottom, and inside a piece and the ball: an
            // upside-down gradient or world mapping fails here at once.
            Color SkyAt(float y) => Lerp(Sky, Dusk, (BackdropHalfHeight - y) / (2 * BackdropHalfHeight));
            // The samples stay a little inside the view's edges. With a half height of 5.3, h is
            // 5.2, and the sky expected there has (6 - 5.2) / 12, about 0.07, of Dusk mixed into
            // Sky.
            var h = camera.HalfHeight - 0.1f;
            var w = camera.HalfWidth - 0.2f;
            (string what, Color expected, Color actual, float tolerance)[] checks =
            [
                ("sky at the top left", SkyAt(h), At(-w, h), 0.05f),
                ("sky at the bottom right", SkyAt(-h), At(w, -h), 0.05f),
                ("sky half way down", SkyAt(0.05f), At(-w, 0.05f), 0.05f),
                ("a piece's face", Piece, At(-1.8f, -1f), 0.08f),
                ("the ball", Ball, At(0, 1.5f), 0.05f),
            ];
            foreach (var (what, expected, actual, tolerance) in checks)
                Assert.True(Close(expected, actual, tolerance), $"{what}: expected about {expected}, got {actual}");
        }
        finally
        {
            // The picture lies in native memory that the garbage collector does not free, so it is
            // released even when a check throws.
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Gives a at t = 0 and b at t = 1. It does not clamp t, so callers must keep it in that range,
    /// as the heights sampled above do.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>
    /// Each channel must be within the tolerance by itself. On a scale of 255 steps, 0.05 lets a
    /// difference of 12 pass but not 13. Alpha is left out because the samples carry only red,
    /// green and blue.
    /// </summary>
    private static bool Close(Color a, Color b, float tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
