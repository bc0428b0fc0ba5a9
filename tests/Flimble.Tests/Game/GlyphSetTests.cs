using System.Reflection;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The font is rasterised with a chosen set of characters: every text the game can show must be in it, or it shows a "?".</summary>
public class GlyphSetTests
{
    [Fact]
    public void Every_caption_in_both_languages_and_every_label_of_the_scene_has_its_glyphs()
    {
        using var game = new HeadlessGame();
        game.Step();
        var texts = typeof(Captions).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Caption))
            .Select(f => (Caption)f.GetValue(null)!)
            .SelectMany(c => new[] { c.English, c.Russian })
            .Concat(game.Scene.AllNodes().SelectMany(n => n.GetAll<Lang>()).SelectMany(l => new[] { l.eng, l.rus }))
            .Concat(game.Scene.AllNodes().SelectMany(n => n.GetAll<Label>()).Select(l => l.Text));
        var missing = texts
            .SelectMany(t => t.Replace("\\n", "\n").EnumerateRunes())
            .Where(r => r.Value != '\n' && !FontCache.Characters.Contains(r.Value))
            .Select(r => r.ToString())
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "not in the font's glyphs: " + string.Join(" ", missing));
    }
}
