using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Turns a one-finger horizontal drag into a sideways slide of every row: while the finger is
/// down the row container follows it with a gain of 2.5; when it lifts, the container keeps the
/// last frame's motion and coasts to a stop.
/// </summary>
public sealed class LevelControl : Component
{
    public const float DragGain = 2.5f;
    public const float MenuHideDistance = 0.5f;
    public const float InertiaDecay = 7f;

    public bool holdFlag;
    public float oldPos;
    public float oldMPos;
    public float offset;
    public float deltaSpeed;
    public float oldSpeed;

    protected override void OnFrame()
    {
        var level = Globals.level;
        if (level.levelIsComplete || Globals.gameState != State.game) return;
        var container = level.rowContainer;

        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !holdFlag)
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

        if (holdFlag)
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
    }
}
