using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// The 32 palettes the levels cycle through. Each has a backdrop gradient (top, bottom) and a
/// platform gradient (top of the level, bottom of the level and the bucket). Dark and light
/// backdrops take turns, as do warm and cool hues, so that every new level looks fresh.
/// </summary>
public static class ColorSchemes
{
    /// <summary>
    /// Hazards are drawn in this one colour on every scheme, so the player learns it once. It is a
    /// charcoal rather than pure black so it sits in the soft look of the pieces, and every platform
    /// colour below is kept light enough for it to stand out by at least 3:1.
    /// </summary>
    public static readonly Color DarkBlock = Color.FromHex("#1f2125");

    // Light backdrops are pastels with mid-tone platforms; dark backdrops are deep shades with
    // bright platforms. Either way the pieces stand out from what is behind them, and the
    // hazards from the pieces.
    private static readonly (string Name, string BackTop, string BackBottom, string PlatTop, string PlatBottom)[] Table =
    [
        ("mint morning",  "#e8fff4", "#b8ecd9", "#2fa58a", "#23869a"),
        ("dusk",          "#2b1f4a", "#7a3b69", "#ffb36b", "#ff6f7d"),
        ("coral reef",    "#ffe9df", "#ffc4b0", "#ff6b5a", "#d94c7a"),
        ("deep ocean",    "#0b2345", "#0f4c6e", "#4fd1c5", "#7ee0ff"),
        ("candy",         "#fff0f8", "#ffd6ec", "#ff5fa2", "#9b6bff"),
        ("forest",        "#14301f", "#2e5a33", "#b5d86a", "#e8c15a"),
        ("desert",        "#fff1d6", "#f7cf9a", "#d9773a", "#c8573a"),
        ("neon night",    "#120b2a", "#2a0f45", "#27e1ff", "#ff3fd1"),
        ("ice",           "#f2fbff", "#cfe9fa", "#3a8fd6", "#6570e0"),
        ("lavender",      "#f3ecff", "#d9c9f5", "#8a5cd6", "#d65c9e"),
        ("autumn",        "#3a1d12", "#6b2f17", "#ffa63d", "#ffd35c"),
        ("lemonade",      "#fffbd9", "#ffe98a", "#f08c1f", "#e0532b"),
        ("moonlight",     "#0a1030", "#1d2b64", "#f5f0e1", "#ffd27a"),
        ("sakura",        "#fff4f6", "#ffd9e2", "#e8618c", "#b45a96"),
        ("lagoon",        "#e0fbfc", "#a6e8ee", "#00a6a6", "#0a7ea4"),
        ("volcano",       "#1a0d0d", "#4a1410", "#ff7a2e", "#ffcc33"),
        ("meadow",        "#f0fbe0", "#cdeeb0", "#5aa83a", "#2f8a5a"),
        ("aurora",        "#071a2b", "#0f3d3e", "#5cf2a5", "#a57cff"),
        ("peach",         "#ffeadf", "#ffcbd8", "#f28a5b", "#c9577a"),
        ("grape",         "#24103a", "#4a1f5e", "#ff8fc8", "#c7a6ff"),
        ("sky",           "#d6ecff", "#9fd0f7", "#f57a2e", "#ff5e5b"),
        ("emerald night", "#06231d", "#0d3b2e", "#f2d16b", "#f29e4c"),
        ("sand and sea",  "#fdf6e3", "#e9dcc0", "#2a9d8f", "#3a7cb0"),
        ("synthwave",     "#0d0221", "#261447", "#ff6c11", "#ff3864"),
        ("bubblegum",     "#fdf0ff", "#e4d2ff", "#ff6fb5", "#6f8bff"),
        ("storm",         "#1c2331", "#3a4a5e", "#e0e6ee", "#9fc3e0"),
        ("tangerine",     "#fff5e0", "#ffdca8", "#ff7b00", "#e63946"),
        ("abyss",         "#020b1a", "#08304a", "#3fe0d0", "#3f8cff"),
        ("rose gold",     "#fff0ea", "#f3cfc6", "#b76e79", "#a3607f"),
        ("twilight",      "#1b2a49", "#3d5a80", "#ee6c4d", "#f4a261"),
        ("cotton",        "#f7f7ff", "#dde3f5", "#6c7ae0", "#e06c9f"),
        ("starlight",     "#000814", "#001d3d", "#ffd60a", "#ff9f1c"),
    ];

    /// <summary>Fresh scheme objects, level 1 first; the game keeps and indexes them by (level − 1) mod 32.</summary>
    public static ColorScheme[] Create() =>
        Table.Select(s => new ColorScheme
        {
            gradient = [Color.FromHex(s.BackTop), Color.FromHex(s.BackBottom)],
            player = [Color.FromHex(s.PlatTop), Color.FromHex(s.PlatBottom)],
        }).ToArray();
}
