using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the game's own shape fills the window
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]    // landscape: bars left and right
    [InlineData(400, 1000, 0, 144, 400, 711)]   // taller than 9:16: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel too wide: the spare pixel goes to the right bar
    [InlineData(540, 961, 0, 0, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]              // never a zero-sized viewport for a window with pixels
    [InlineData(0, 0, 0, 0, 0, 0)]              // minimised
    [InlineData(300, 0, 0, 0, 0, 0)]
    public void The_viewport_is_the_largest_centred_9_by_16_rectangle(int windowWidth, int windowHeight, int x, int y, int width, int height) =>
        Assert.Equal(new Viewport(x, y, width, height), Viewport.Letterbox(windowWidth, windowHeight));

    [Theory]
    [InlineData(231, 600, 0, 0)]       // the viewport's bottom-left corner
    [InlineData(569, 0, 338, 600)]     // its top-right corner
    [InlineData(400, 300, 169, 300)]
    [InlineData(100, 300, -131, 300)]  // in the left bar: outside, not clamped
    public void Window_points_become_viewport_pixels_from_the_bottom_left(float windowX, float windowY, float expectedX, float expectedY) =>
        Assert.Equal(new Vector2(expectedX, expectedY), Viewport.Letterbox(800, 600).WindowToViewport(new Vector2(windowX, windowY)));
}
