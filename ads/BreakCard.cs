using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// What the rewarded break shows while it plays: a card of the game on which a ball bounces on
/// rows that slide under it, the seconds left until the run goes on, and a bar of the time
/// gone. It follows the break's real-time clock, so it moves while the game stands still.
/// </summary>
public sealed class BreakCard : Component
{
    /// <summary>How high above the rows the ball bounces, in canvas units.</summary>
    public const float BounceHeight = 160f;

    public const float BouncesPerSecond = 1.6f;

    /// <summary>How far a row slides either way; the rows stay inside the card.</summary>
    public const float RowSwing = 60f;

    public BreakPlayer player = null!;
    public Label countdown = null!;
    public Slider progress = null!;
    public UiRect ball = null!;
    public UiRect[] rows = [];

    private Vector2 ballRest;
    private Vector2[] rowRest = [];
    // The countdown's text changes once a second; it is written only then, not every frame.
    private int shownSeconds = -1;
    // Its texts, one for each second of the break, made before the break plays, so that the
    // frames of the break make no new strings.
    private string[] countdownTexts = [];
    private string countdownCaption = "";

    protected override void OnCreate()
    {
        ballRest = ball.AnchoredPosition;
        rowRest = Array.ConvertAll(rows, r => r.AnchoredPosition);
        CountdownText((int)MathF.Ceiling(player.Duration));
    }

    private string CountdownText(int seconds)
    {
        var caption = Lang.CaptionOf(countdown);
        if (seconds >= countdownTexts.Length || !ReferenceEquals(caption, countdownCaption))
        {
            countdownCaption = caption;
            countdownTexts = new string[Math.Max(seconds, 0) + 1];
            for (var s = 0; s < countdownTexts.Length; s++) countdownTexts[s] = caption + " " + s;
        }
        return countdownTexts[Math.Max(seconds, 0)];
    }

    protected override void OnFrame()
    {
        if (!player.IsPlaying) return;
        var t = player.Elapsed;
        var seconds = (int)MathF.Ceiling(player.SecondsLeft);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Text = CountdownText(seconds);
        }
        progress.Value = player.Progress;

        var phase = t * BouncesPerSecond;
        var bounce = 4f * (phase - MathF.Floor(phase)) * (1f - (phase - MathF.Floor(phase)));
        ball.AnchoredPosition = ballRest + new Vector2(0f, BounceHeight * bounce);
        // Each row slides its own way, as the player's drag would send the gaps under the ball.
        for (var i = 0; i < rows.Length; i++)
        {
            var direction = i % 2 == 0 ? 1f : -1f;
            rows[i].AnchoredPosition = rowRest[i] + new Vector2(direction * RowSwing * MathF.Sin(t * 1.3f + i), 0f);
        }
    }
}
