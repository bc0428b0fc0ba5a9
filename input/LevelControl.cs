using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Turns a one-finger horizontal drag into a sideways slide of every row: while the finger is
/// down the row container follows it with a gain of 2.5; when it lifts, the container keeps the
/// last frame's motion and coasts to a stop. Left and Right (or A and D) held down slide the
/// rows at a steady pace, as a steady drag would, and coast the same way when let go. A touch
/// that begins on a screen of the interface belongs to that screen and slides nothing.
/// </summary>
public sealed class LevelControl : Component
{
    public const float DragGain = 2.5f;
    public const float MenuHideDistance = 0.5f;
    public const float InertiaDecay = 7f;

    /// <summary>How far the rows slide each frame a direction key is held.</summary>
    public const float KeySlidePerFrame = 0.12f;

    public bool holdFlag;
    public float oldPos;
    public float oldMPos;
    public float offset;
    public float deltaSpeed;
    public float oldSpeed;

    /// <summary>How far the keys have slid the rows since a direction key went down; the menu hides past the drag's distance.</summary>
    private float keyTravel;

    protected override void OnFrame()
    {
        var level = Globals.level;
        if (level.levelIsComplete || Globals.gameState != State.game) return;
        var container = level.rowContainer;

        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !holdFlag && !Globals.canvas.TakesTouchAt(touch.Position))
            {
                holdFlag = true;
                oldMPos = MouseWorldPos().X;
                oldPos = container.LocalPosition.X;
                oldSpeed = container.LocalPosition.X;
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                holdFlag = false;
            }
        }

        var keyed = KeyedDirection();
        if (keyed == 0) keyTravel = 0f;

        if (keyed != 0 && !holdFlag)
        {
            deltaSpeed = keyed * KeySlidePerFrame;
            container.LocalPosition += new Vector3(deltaSpeed, 0f, 0f);
            keyTravel += KeySlidePerFrame;
            if (!Menu.isHided && keyTravel > MenuHideDistance * DragGain) Globals.menu.Hide();
        }
        else if (holdFlag)
        {
            var pointerX = MouseWorldPos().X;
            if (!Menu.isHided && MathF.Abs(pointerX - oldMPos) > MenuHideDistance) Globals.menu.Hide();
            offset = oldPos + (pointerX - oldMPos) * DragGain;
            container.LocalPosition = new Vector3(offset, 0f, 0f);
            deltaSpeed = container.LocalPosition.X - oldSpeed;
            oldSpeed = container.LocalPosition.X;
        }
        else
        {
            deltaSpeed = Numeric.Interpolate(deltaSpeed, 0f, Clock.FrameDelta * InertiaDecay);
            container.LocalPosition += new Vector3(deltaSpeed, 0f, 0f);
        }
    }

    /// <summary>−1 for left, +1 for right, 0 for neither or both.</summary>
    private static int KeyedDirection()
    {
        var left = Input.KeyHeld(Key.Left) || Input.KeyHeld(Key.A);
        var right = Input.KeyHeld(Key.Right) || Input.KeyHeld(Key.D);
        return left == right ? 0 : left ? -1 : 1;
    }

    /// <summary>The pointer in the world, on the camera's near clip plane.</summary>
    public Vector3 MouseWorldPos()
    {
        var camera = Camera.Main;
        var p = Input.PointerPosition;
        return camera.ScreenToWorld(new Vector3(p.X, p.Y, camera.NearClip));
    }

    /// <summary>Drops a drag in progress and stops the rows at once.</summary>
    public void Reset()
    {
        Input.Reset();
        deltaSpeed = 0f;
        holdFlag = false;
        keyTravel = 0f;
    }
}
