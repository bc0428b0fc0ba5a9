using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Slides the rows. A drag moves the row container two and a half times as far as the pointer
/// travels; let go, and it carries on at the speed of its last frame, slowing to a stop. Left and Right (or A and D, or a pad's d-pad) slide
/// the rows as <see cref="KeySlide"/> says: a tap by a small step, a hold slowly and then faster.
/// A pad's left stick slides them at a pace that follows its tilt, and a sideways scroll of the
/// wheel or the trackpad by a distance that follows the scroll. Whatever moved them, they coast
/// on and hide the menu as after a drag. A touch that begins on a screen of the interface
/// belongs to that screen and slides nothing, and neither does a scroll over one.
/// </summary>
public sealed class LevelControl : Component
{
    public const float DragGain = 2.5f;
    public const float MenuHideDistance = 0.5f;
    public const float InertiaDecay = 7f;

    /// <summary>How far a full tilt of a pad's stick slides the rows in a second: the keys' full pace.</summary>
    public const float StickSpeed = KeySlide.FullSpeed;

    /// <summary>How far the rows slide for one notch of a sideways scroll, before they coast.</summary>
    public const float ScrollGain = 0.1f;

    /// <summary>After this long without a scroll, a new scroll starts counting towards the menu's hiding afresh.</summary>
    private const float ScrollPauseSeconds = 0.25f;

    /// <summary>The keys, the stick and the scroll move the rows this far before the menu hides: as far as a drag that hides it.</summary>
    public const float SlideHidesMenu = MenuHideDistance * DragGain;

    public bool holdFlag;
    public float oldPos;
    public float oldMPos;
    public float offset;
    public float deltaSpeed;
    public float oldSpeed;

    private readonly KeySlide keys = new();

    /// <summary>How far the stick or the scroll has slid the rows since it started; the menu hides past the drag's distance.</summary>
    private float slideTravel;
    private float secondsSinceScroll = float.PositiveInfinity;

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

        var delta = Clock.FrameDelta;
        var keyed = KeyedDirection();
        if (keyed == 0) deltaSpeed = keys.Released(deltaSpeed, delta, InertiaDecay);
        var stick = Input.StickX;
        var scroll = ScrollX();
        secondsSinceScroll = scroll != 0f ? 0f : secondsSinceScroll + delta;
        if (stick == 0f && secondsSinceScroll > ScrollPauseSeconds) slideTravel = 0f;

        if (keyed != 0 && !holdFlag)
        {
            deltaSpeed = keys.Held(keyed, delta);
            container.LocalPosition += new Vector3(deltaSpeed, 0f, 0f);
            if (keys.Travelled > SlideHidesMenu) HideMenu();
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
        else if (stick != 0f || scroll != 0f)
        {
            deltaSpeed = stick != 0f ? stick * StickSpeed * delta : scroll * ScrollGain;
            container.LocalPosition += new Vector3(deltaSpeed, 0f, 0f);
            slideTravel += MathF.Abs(deltaSpeed);
            if (slideTravel > SlideHidesMenu) HideMenu();
        }
        else
        {
            deltaSpeed = Numeric.Interpolate(deltaSpeed, 0f, delta * InertiaDecay);
            container.LocalPosition += new Vector3(deltaSpeed, 0f, 0f);
        }
    }

    private static void HideMenu()
    {
        if (!Menu.isHided) Globals.menu.Hide();
    }

    /// <summary>The sideways scroll of this frame, none over a screen of the interface (it owns what happens on it).</summary>
    private static float ScrollX()
    {
        var x = Input.Scroll.X;
        return x == 0f || Globals.canvas.TakesTouchAt(Input.PointerPosition) ? 0f : x;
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
        keys.Reset();
        slideTravel = 0f;
    }
}
