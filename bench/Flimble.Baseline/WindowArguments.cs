namespace Flimble.Bench.Window;

/// <summary>The options both bare window programs take: how many frames, and whether the frame limit is off.</summary>
internal readonly record struct WindowArguments(long Frames, bool Unlimited)
{
    /// <summary>The options, or null after a line to standard error naming what is wrong.</summary>
    public static WindowArguments? Parse(string[] args, string program)
    {
        long frames = 600;
        var unlimited = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--unlimited":
                    unlimited = true;
                    break;
                default:
                    Console.Error.WriteLine($"{program}: unknown or incomplete option {args[i]}; usage: [--frames N] [--unlimited]");
                    return null;
            }
        }
        return new WindowArguments(frames, unlimited);
    }
}
