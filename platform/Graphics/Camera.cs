using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// An orthographic camera looking along +z. The viewport always has the game's 9:16 shape (the
/// window letterboxes it), so the visible width is fixed by <see cref="HalfHeight"/>.
/// </summary>
public sealed class Camera : Component
{
    public const float Aspect = 9f / 16f;

    /// <summary>Half the visible height in world units.</summary>
    public float HalfHeight { get; set; } = 5f;

    public float HalfWidth => HalfHeight * Aspect;

    public float NearClip { get; set; } = 0.3f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>The camera that the game sees through; the first one created.</summary>
    public static Camera Main => Engine.Current.MainCamera ?? throw new InvalidOperationException("the scene has no camera");

    protected internal override void OnCreate()
    {
        var engine = Node.Scene.Engine;
        engine.MainCamera ??= this;
    }

    protected internal override void OnDestroyed()
    {
        var engine = Node.Scene.Engine;
        if (engine.MainCamera == this) engine.MainCamera = null;
    }

    /// <summary>
    /// A point of the viewport (pixels from the bottom-left corner; z is the distance in front of
    /// the camera) in world coordinates.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var size = Node.Scene.Engine.Screen;
        var eye = Node.Position;
        var u = size.Width > 0 ? screen.X / size.Width - 0.5f : 0f;
        var v = size.Height > 0 ? screen.Y / size.Height - 0.5f : 0f;
        return new Vector3(eye.X + u * 2f * HalfWidth, eye.Y + v * 2f * HalfHeight, eye.Z + screen.Z);
    }

    /// <summary>A world point in viewport pixels from the bottom-left corner.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = Node.Scene.Engine.Screen;
        var eye = Node.Position;
        var u = (world.X - eye.X) / (2f * HalfWidth) + 0.5f;
        var v = (world.Y - eye.Y) / (2f * HalfHeight) + 0.5f;
        return new Vector2(u * size.Width, v * size.Height);
    }
}
