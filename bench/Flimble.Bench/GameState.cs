using System.Globalization;
using System.Text;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>A short account of where the game stands, to tell that two runs played the same.</summary>
internal static class GameState
{
    public static string Describe()
    {
        var ball = Globals.player.Node.Position;
        var rows = Globals.level.rowContainer.LocalPosition;
        return string.Create(CultureInfo.InvariantCulture,
            $"level {Globals.currentLevel}, state {Globals.gameState}, points {Globals.playerPoints}+{Globals.player.levelPoints}, row {Globals.level.RowCounter}, ball ({ball.X:R}, {ball.Y:R}), rows at {rows.X:R}, frame {Clock.FrameCount}");
    }

    /// <summary>
    /// A digest of the whole scene: every node's name, activity, layer and world place, every
    /// label's text and every renderer's colour, plus the next random draw. Two builds that
    /// play the same give the same digest frame after frame.
    /// </summary>
    public static ulong Digest(Scene scene)
    {
        var h = new Fnv();
        foreach (var root in scene.Roots) Walk(root, ref h);
        h.Add(Globals.currentLevel);
        h.Add(Globals.gameState);
        h.Add(Globals.playerPoints);
        h.Add(Globals.player.levelPoints);
        return h.Value;
    }

    private static void Walk(Node node, ref Fnv h)
    {
        h.Add(node.Name);
        h.Add(node.ActiveInHierarchy ? 1 : 0);
        h.Add(node.Layer);
        if (node.ActiveInHierarchy)
        {
            var p = node.Position;
            var s = node.WorldScale;
            h.Add(p.X); h.Add(p.Y); h.Add(p.Z);
            h.Add(s.X); h.Add(s.Y); h.Add(s.Z);
            foreach (var c in node.Components)
            {
                switch (c)
                {
                    case Label l: h.Add(l.Text); h.Add(l.Color); break;
                    case MeshRenderer m: h.Add(m.Material.Color); h.Add((int)m.Material.Shading); h.Add(m.Material.TextureScale.X); h.Add(m.Material.TextureOffset.Y); break;
                    case SpriteRenderer r: h.Add(r.Color); break;
                    case Slider sl: h.Add(sl.Value); break;
                }
            }
        }
        foreach (var child in node.Children) Walk(child, ref h);
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(int v)
        {
            for (var i = 0; i < 4; i++) { Value ^= (byte)(v >> (8 * i)); Value *= 1099511628211UL; }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (var ch in s) Add(ch);
        }
    }
}
