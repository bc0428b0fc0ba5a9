using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// The game in a real window (Xvfb in CI) with a pad scripted through its seam: the window's
/// frame loop reads the pads in the frame as it would raylib's, the stick slides the rows and
/// Start opens the exit screen.
/// </summary>
public class WindowGamepadTests
{
    [Fact]
    public void In_the_window_a_pads_stick_slides_the_rows_and_its_Start_opens_the_exit_screen()
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");

        var folder = Directory.CreateTempSubdirectory("flimble-window-pad-");
        try
        {
            var pads = new ScriptedGamepads();
            using var engine = new Engine(new EngineOptions
            {
                DataDirectory = folder.FullName,
                LogSink = new MemoryLogSink(),
                Language = "en",
                Browser = new RecordingBrowser(),
                Web = new OfflineWebClient(),
                Clipboard = new RecordingClipboard(),
                Gamepads = pads,
                ThrowFaults = true,
            });
            Numeric.Seed(7);
            GameScene.Build(engine.Scene);
            engine.Scene.Load();

            var slid = 0f;
            new WindowHost().Run(engine, new HostRunOptions
            {
                Frames = 150,
                Title = "Flimble pad test",
                BeforeFrame = e =>
                {
                    var frame = e.Clock.FrameCount;
                    // A pad rests in slot 1, is tilted fully right for 20 frames, then Start is pressed.
                    if (frame < 30 || frame >= 50) pads.Set(1);
                    else pads.Set(1, 1f);
                    if (frame == 30) slid = -Globals.level.rowContainer.LocalPosition.X;
                    if (frame == 50) slid += Globals.level.rowContainer.LocalPosition.X;
                    if (frame == 120) pads.Set(1, 0f, GamepadButtons.Start);
                },
            });

            // 20 frames at the full pace, whatever the window's frames lasted: more than a unit.
            Assert.True(slid > 1f, $"the rows slid {slid}");
            Assert.True(Globals.menu.exitScreen.ActiveSelf, "Start did not open the exit screen");
            Assert.Equal(State.pause, Globals.gameState);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
