/*
 * Runs the ball's frame while the level is open and the game state is game. UpdateJump places the
 * ball on its bounce curve, FallStep lowers it once no bounce is running, and Probe then decides
 * whether ContactPath or FreeFallPath handles the frame. The two paths share jumpFlag, startPos,
 * the base of the curve, and flownCounter, the rows passed since the last touch. Reset starts a
 * level afresh, while ResetForRewarded keeps the points and needs the level's current row in place
 * first.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The ball. It bounces along its jump curve, falls a fixed step per frame, probes below itself
/// with two short rays and decides between a bounce, a smash-through and the end of the run;
/// while it drops it moves the camera, scores the rows it falls through and finally lands in
/// the bucket. It never moves sideways: the rows slide under it.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>How high the jump curve's peak takes the ball above where it touched.</summary>
    public const float JumpHeight = 1.3f;

    /// <summary>The jump curve is played through 1.5 times a second of game time: a bounce takes two thirds of a second.</summary>
    public const float JumpSpeed = 1.5f;

    /// <summary>
    /// FallStep multiplies the fall speed by jumpHeight × jumpSpeed, 1.3 × 1.5 = 1.95, so a fall
    /// starts at about 0.126 units a frame and tops out at 0.195.
    /// </summary>
    public const float RestingFallSpeed = 0.0647f;
    public const float FallAcceleration = 0.06f;
    public const float FallSpeedLimit = 0.1f;
    public const float RayOffset = 0.1f;
    public const float RayLength = 0.19f;
    public const float RowMargin = 0.15f;
    public const float CameraOffset = 1.67f;
    public const float CameraDepth = -10f;
    public const float CameraStopDistance = 4.3f;
    public const int SmashRows = 3;
    public const int HazardLayer = 9;
    public static readonly Color BallColor = new(1f, 0.39f, 0f, 1f);
    public static readonly Vector3 StartPosition = new(0f, 1.67f, 0f);

    private static readonly LayerMask RayMask = LayerMask.AllBut(RowHider.HiddenLayer);

    public Curve jumpCurve = null!;
    public SpriteRenderer trail = null!;
    public SpriteRenderer air = null!;
    public SoundClip ballSound = null!;
    public SoundClip gameOverSound = null!;
    public SoundClip bonusSound = null!;
    public SoundClip speedCrash = null!;
    public SoundClip finishSound = null!;
    public int levelPoints;

    private Vector3 startPos;
    private float jumpTimer;
    private bool jumpFlag;
    /// <summary>
    /// Set at a touch so that the next frame's Probe reports no contact; that frame takes
    /// FreeFallPath, which clears it, so the block lasts one frame.
    /// </summary>
    private bool rayOnceFlag;
    private float jumpHeight;
    private float jumpSpeed;
    private float fallSpeed;
    private SoundSource aSrc = null!;
    private int flownCounter;
    private SpriteRenderer playerSpr = null!;

    private readonly List<RayHit> leftHits = new();
    private readonly List<RayHit> rightHits = new();

    public bool IsBouncing => jumpFlag;

    /// <summary>How far the current bounce has run, 0 at the touch and 1 when it comes back down.</summary>
    public float BounceProgress => jumpFlag ? (Clock.GameTime - jumpTimer) * jumpSpeed : 1f;
    public int FlownCounter => flownCounter;
    public float FallSpeed => fallSpeed;

    protected override void OnCreate()
    {
        startPos = Node.Position;
        ResetMotion();
        aSrc = Node.Require<SoundSource>();
        levelPoints = 0;
        playerSpr = Node.Require<SpriteRenderer>();
        WritePointsLabel();
    }

    protected override void OnFrame()
    {
        var level = Globals.level;
        if (!level.levelIsComplete && Globals.gameState == State.game)
        {
            UpdateJump();
            if (!jumpFlag) FallStep();
            var contact = Probe(out var left, out var right);
            if (contact) ContactPath(left, right);
            else FreeFallPath();
        }

        if (Input.KeyDown(Key.W)) Globals.level.CompleteLevel();
    }

    /// <summary>Puts the ball back at the top of a fresh level.</summary>
    public void Reset()
    {
        Node.Position = StartPosition;
        startPos = Node.Position;
        ResetMotion();
        Camera.Main.Node.Position = new Vector3(0f, 0f, CameraDepth);
        levelPoints = 0;
        WritePointsLabel();
        ResetLook();
    }

    public void MoveToControlPoint() => Node.Position = Vector3.Zero;

    /// <summary>Puts the ball just above the continue row, keeping the level's points.</summary>
    public void ResetForRewarded()
    {
        // With the row at -10 the ball goes to -9.67 and the camera to -11.34. The camera is set
        // outright because FreeFallPath can only lower it.
        var rowY = Globals.level.currentRow!.Node.Position.Y;
        Node.Position = new Vector3(0f, rowY + 0.33f, 0f);
        startPos = Node.Position;
        ResetMotion();
        Camera.Main.Node.Position = new Vector3(0f, Node.Position.Y - CameraOffset, CameraDepth);
        WritePointsLabel();
        ResetLook();
    }

    public void UpdateJump()
    {
        if (!jumpFlag) return;
        var t = (Clock.GameTime - jumpTimer) * jumpSpeed;
        // Worked out from startPos and not added up, so frame length does not bend the path: a
        // third of a second gives t = 0.5, two thirds end the bounce, and FallStep follows in that
        // same frame.
        Node.Position = new Vector3(startPos.X, startPos.Y + jumpCurve.Evaluate(t) * jumpHeight, startPos.Z);
        if (t >= 1f) jumpFlag = false;
    }

    private void FallStep()
    {
        var delta = Clock.FrameDelta;
        fallSpeed += delta * FallAcceleration;
        fallSpeed = Numeric.ClampRange(fallSpeed, 0f, FallSpeedLimit);
        Node.Move(new Vector3(0f, -(fallSpeed * jumpHeight * jumpSpeed), 0f));

        // From three rows on, the look warns of a smash. Length and colour each move by a share of
        // what is left: at 60 frames a second the trail's first step is from 1 to 1.75.
        if (flownCounter >= SmashRows)
        {
            trail.Node.SetActive(true);
            var scale = trail.Node.LocalScale;
            trail.Node.LocalScale = new Vector3(1f, Numeric.Interpolate(scale.Y, 10f, delta * 5f), 1f);
            var c = Numeric.InterpolateColor(playerSpr.Color, Color.White, delta * 10f);
            playerSpr.Color = c;
            trail.Color = c;
            air.Node.SetActive(true);
        }
    }

    /// <summary>Casts the two rays; each picks its nearest hazard hit, else its farthest hit.</summary>
    private bool Probe(out RayHit? left, out RayHit? right)
    {
        var p = Node.Position;
        Rays.CastAll(new Vector2(p.X - RayOffset, p.Y), new Vector2(p.X + RayOffset, p.Y), -Vector2.UnitY, RayLength, RayMask, leftHits, rightHits);
        left = Choose(leftHits);
        right = Choose(rightHits);
        return (left.HasValue || right.HasValue) && !rayOnceFlag;
    }

    /// <summary>
    /// Relies on the hits coming nearest first. Plain, hazard, plain gives the second hit; plain,
    /// plain gives the last; an empty list gives null.
    /// </summary>
    private static RayHit? Choose(List<RayHit> hits)
    {
        RayHit? chosen = null;
        foreach (var hit in hits)
        {
            chosen = hit;
            if (hit.Layer == HazardLayer) break;
        }
        return chosen;
    }

    private void FreeFallPath()
    {
        rayOnceFlag = false;
        var b = Node.Position.Y;
        var level = Globals.level;
        var camera = Camera.Main.Node;
        var c = camera.Position.Y;
        // The camera only follows downwards, when it is less than 1.67 below a falling ball, and
        // stops following within 4.3 of the bucket.
        if (c > b - CameraOffset && !jumpFlag && Sys.MathDist(c, level.bucket.Position.Y) > CameraStopDistance)
            camera.Position = new Vector3(0f, b - CameraOffset, CameraDepth);

        if (jumpFlag || level.currentRow is null) return;

        // No contact was reported, so the ball is over a gap. The row is passed once the ball is
        // less than 0.19 + 0.15 = 0.34 above it: for a row at -2, below -1.66.
        if (b - RayLength < level.currentRow.Node.Position.Y + RowMargin)
        {
            level.currentRow.HideElements();
            level.NextRow();
            Play(bonusSound, Numeric.Interpolate(1f, 1.6f, flownCounter / 10f));
            flownCounter++;
            // The count is raised first, so the rows of one fall are worth 1, 2, 3 and so on;
            // three rows give 6 points.
            levelPoints += flownCounter;
            WritePointsLabel();
            CreateScoreEffect(flownCounter);
        }

        if (level.bucket.Position.Y > b - RayLength)
        {
            trail.Node.SetActive(false);
            air.Node.SetActive(false);
            Play(finishSound, 1f);
            // levelPoints is not cleared here; Reset does that before it rewrites the label, which
            // adds both numbers and would count these points twice.
            Globals.playerPoints += levelPoints;
            if (levelPoints > Globals.playerBest) Globals.playerBest = levelPoints;
            level.CompleteLevel();
        }
    }

    private void ContactPath(RayHit? leftHit, RayHit? rightHit)
    {
        // Probe guarantees a hit on at least one side, and an empty side borrows the other's. With
        // two hits, the left one sets the ball's height.
        var left = leftHit ?? rightHit!.Value;
        var right = rightHit ?? left;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, left.Point.Y + RayLength, p.Z);
        startPos = Node.Position;

        var smashed = false;
        // A smash goes before the hazard test, so after three rows without a touch even a hazard
        // breaks and the ball bounces on. The broken row earns no points.
        if (flownCounter >= SmashRows)
        {
            var level = Globals.level;
            level.currentRow?.HideElements();
            level.NextRow();
            trail.Node.SetActive(false);
            trail.Node.LocalScale = Vector3.One;
            playerSpr.Color = BallColor;
            trail.Color = BallColor;
            air.Node.SetActive(false);
            Play(speedCrash, Numeric.RandomFloat(0.97f, 1.03f));
            smashed = true;
        }

        // One side is enough: a plain hit on the left with a hazard on the right ends the run, and
        // no bounce starts.
        var hazard = !smashed && (left.Layer == HazardLayer || right.Layer == HazardLayer);
        if (hazard)
        {
            Play(gameOverSound, 1f);
            Globals.level.GameOver();
            return;
        }

        fallSpeed = RestingFallSpeed;
        jumpFlag = true;
        rayOnceFlag = true;
        jumpTimer = Clock.GameTime;
        // Left out after a smash, whose own clip has just been started on the same source.
        if (flownCounter <= 2) Play(ballSound, Numeric.RandomFloat(0.97f, 1.03f));
        flownCounter = 0;
        CreateSparks();
    }

    private void ResetMotion()
    {
        jumpHeight = JumpHeight;
        jumpSpeed = JumpSpeed;
        fallSpeed = RestingFallSpeed;
        flownCounter = 0;
        rayOnceFlag = false;
    }

    private void ResetLook()
    {
        trail.Node.SetActive(false);
        air.Node.SetActive(false);
        trail.Node.LocalScale = Vector3.One;
        playerSpr.Color = BallColor;
        trail.Color = BallColor;
    }

    private void Play(SoundClip clip, float pitch)
    {
        // The clips share one source, so the pitch is set each time; otherwise a raised bonus
        // pitch would carry over.
        aSrc.Pitch = pitch;
        aSrc.Clip = clip;
        aSrc.Play();
    }

    private void WritePointsLabel()
    {
        var label = Globals.menu.txtPoints;
        label.Text = Lang.CaptionOf(label) + " " + (Globals.playerPoints + levelPoints);
    }
}
