using System.Numerics;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// The real game scene on the headless host, driven frame by frame with a fixed 1/60 s delta,
/// scripted touches and keys. Each instance has its own data folder; reopening one on the same
/// folder is a restart of the game.
/// </summary>
internal sealed class HeadlessGame : SteppedEngine
{
    public HeadlessGame(string? dataDirectory = null, string language = "en", int? seed = 1234, bool start = true,
        IWebClient? web = null, IShareSheet? shareSheet = null, IRewardedVideo? rewardedVideo = null, IAudioDevice? audio = null)
        : base("flimble-game-", dataDirectory, language, web, shareSheet, rewardedVideo, audio)
    {
        if (seed is { } s) Numeric.Seed(s);
        GameScene.Build(Engine.Scene);
        if (start) Start();
    }

    /// <summary>Ends the building of the scene (creation steps); the first frame generates the level.</summary>
    public void Start() => Engine.Scene.Load();

    /// <summary>The viewport point over a world x at the middle height of the view.</summary>
    public Vector2 ScreenAtWorldX(float worldX)
    {
        var camera = Camera.Main;
        var p = camera.Node.Position;
        return camera.WorldToScreen(new Vector3(worldX, p.Y, 0f));
    }

    /// <summary>Taps a button as a player would: press and release over its middle.</summary>
    public void Click(Button button)
    {
        var canvas = Globals.canvas;
        var item = UiLayout.Walk(canvas).First(i => i.Node == button.Node);
        Tap(item.Rect.Center * canvas.PixelsPerUnit);
    }

    public Node Node(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no active node {path}");

    /// <summary>The rewarded break's screen, found whether or not it is up.</summary>
    public static Node RewardedBreakScreen => Globals.canvas.Node.Find("RewardedBreakScreen")!;

    /// <summary>Sparks still flying: each is a top node of the scene until it destroys itself.</summary>
    public int Sparks() => Scene.Roots.Count(n => n.Name == "Spark" && !n.IsDestroyed);

    /// <summary>Moves play down the given number of rows, loses the run there and runs the frame that shows the game-over screen.</summary>
    public void LoseTheRunOnRow(int row)
    {
        for (var i = 0; i < row; i++) Globals.level.NextRow();
        Globals.level.GameOver();
        Step();
    }

    /// <summary>What a player would see: the state, the level, where the ball is and which screens are up.</summary>
    public override string WhatIsSeen()
    {
        if (!Scene.IsLoaded) return "the scene was never started";
        var level = Globals.level;
        var ball = Globals.player.Node.Position;
        var row = level.currentRow is { IsDestroyed: false } r ? $"row {r.id}" : "no current row";
        var screens = Globals.canvas.Node.Children
            .Where(n => n.ActiveInHierarchy && IsScreen(n.Name))
            .Select(n => n.Name)
            .DefaultIfEmpty("none");
        return $"state {StateName(Globals.gameState)}, level {Globals.currentLevel}{(level.levelIsComplete ? " (complete)" : "")}, " +
               $"{row}, ball at y {ball.Y:0.##}, points {Globals.playerPoints}, time scale {Engine.Clock.TimeScale:0.##}, " +
               $"screens up: {string.Join(", ", screens)}";
    }

    // The canvas's panels that cover play, as opposed to the always-on bar, badges and points.
    private static bool IsScreen(string name) =>
        name.EndsWith("Screen", StringComparison.Ordinal) || name.EndsWith("Container", StringComparison.Ordinal) || name is "RatePrompt" or "ShareChooser";

    private static string StateName(int state) => state switch
    {
        State.menu => "menu",
        State.game => "game",
        State.pause => "pause",
        State.gameOver => "gameOver",
        State.exit => "exit",
        _ => state.ToString(),
    };
}
