using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The words of every screen: large enough at the smallest window, and on a card of their own.</summary>
public class ReadabilityTests
{
    /// <summary>DejaVu Sans Bold's capitals stand this fraction of the font's size.</summary>
    private const float CapitalHeight = 0.729f;

    [Fact]
    public void At_the_smallest_window_every_caption_has_capitals_at_least_9_pixels_tall()
    {
        using var game = new HeadlessGame();
        game.Step();
        // The smallest window is the game's own shape, so the canvas fills it without bars.
        Assert.Equal(9f / 16f, (float)WindowPlace.MinWidth / WindowPlace.MinHeight, 2);
        var pixelsPerUnit = WindowPlace.MinHeight / Globals.canvas.ReferenceResolution.Y;
        var labels = Below(Globals.canvas.Node).Select(n => n.Get<Label>()).OfType<Label>().ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
            Assert.True(label.FontSize * pixelsPerUnit * CapitalHeight >= 9f,
                $"{label.Node.Path} ({label.FontSize}) has capitals {label.FontSize * pixelsPerUnit * CapitalHeight:0.#} pixels tall at the smallest window");
    }

    private static IEnumerable<Node> Below(Node node) => node.Children.SelectMany(Below).Prepend(node);

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    public static TheoryData<string> Screens() => new(ModalScreenTests.ScreenNames.Append("menu group"));

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_word_of_a_screen_stands_on_a_card_not_on_the_rows_that_show_through(string screen)
    {
        using var game = new HeadlessGame();
        game.Step();
        ModalScreenTests.Open(game, screen);
        var node = ModalScreenTests.ScreenNode(screen);
        var items = UiLayout.Walk(Globals.canvas).Where(i => IsWithin(i.Node, node)).ToList();
        // Cards that hide what lies behind them: nearly opaque.
        var cards = items.Where(i => i.Node.Get<Panel>() is { Color.A: >= 0.85f }).ToList();
        var words = items.Where(i => i.Node.Get<Label>() is { Text.Length: > 0 }).ToList();
        Assert.NotEmpty(words);
        foreach (var word in words)
            Assert.True(cards.Any(c => c.Rect.Contains(word.Rect.Center)),
                $"\"{word.Node.Require<Label>().Text}\" ({word.Node.Path}) is on no card");
    }
}
