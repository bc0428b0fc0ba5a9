using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class CanvasTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A canvas one unit to the pixel with a 200 × 100 button whose centre sits at (270, 480), and
    /// a second button covering its right half, drawn on top.
    /// </summary>
    private (Button Under, Button Over) BuildCanvas()
    {
        var canvasNode = f.Node("Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(f.Engine.Screen.Width, f.Engine.Screen.Height);
        var under = f.Node("Play", canvasNode);
        under.Add<UiRect>().Size = new Vector2(200, 100);
        var over = f.Node("Mute", canvasNode);
        var rect = over.Add<UiRect>();
        rect.Size = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(50, 0);
        f.Load();
        return (under.Add<Button>(), over.Add<Button>());
    }

    /// <summary>Presses the pointer at one point, holds it for some frames, releases it at another.</summary>
    private void Tap(Vector2 down, Vector2 up, int held = 1)
    {
        f.Engine.Input.ReportPointer(down, pressed: true);
        f.Step(held);
        f.Engine.Input.ReportPointer(up, pressed: false);
        f.Step(2);
    }

    [Theory]
    [InlineData(230f, 480f, 230f, 480f, 1, 1, 0)]
    [InlineData(175f, 435f, 180f, 520f, 5, 1, 0)]
    [InlineData(171f, 431f, 171f, 431f, 1, 1, 0)]
    // Where the two overlap, the one drawn last takes the touch.
    [InlineData(300f, 480f, 300f, 480f, 1, 0, 1)]
    // A touch must begin and end over the same button.
    [InlineData(230f, 480f, 300f, 480f, 1, 0, 0)]
    [InlineData(230f, 480f, 100f, 480f, 3, 0, 0)]
    [InlineData(100f, 480f, 230f, 480f, 1, 0, 0)]
    [InlineData(169f, 480f, 169f, 480f, 1, 0, 0)]
    public void A_touch_that_begins_and_ends_over_a_button_clicks_it_once(
        float downX, float downY, float upX, float upY, int held, int underClicks, int overClicks)
    {
        var (under, over) = BuildCanvas();
        var clicks = (Under: 0, Over: 0);
        under.Clicked += () => clicks.Under++;
        over.Clicked += () => clicks.Over++;

        Tap(new(downX, downY), new(upX, upY), held);

        Assert.Equal((underClicks, overClicks), clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_used_takes_no_click_and_lets_the_one_below_have_it()
    {
        var (under, over) = BuildCanvas();
        var clicks = 0;
        under.Clicked += () => clicks++;
        over.Clicked += () => Assert.Fail("the covering button was switched off");

        over.Interactable = false;
        Tap(new(300, 480), new(300, 480));
        over.Interactable = true;
        over.Node.SetActive(false);
        Tap(new(300, 480), new(300, 480));
        under.Node.SetActive(false);
        Tap(new(230, 480), new(230, 480));

        Assert.Equal(2, clicks);
    }
}
