/*
 * Holds a rectangle as its two corners; Contains counts the edges, so adjoining boxes share
 * points.
 */
using System.Numerics;

namespace Flimble.Platform;

public readonly record struct UiBox(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
