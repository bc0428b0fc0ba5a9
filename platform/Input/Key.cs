/*
 * Keys whose values index InputState's arrays, so they must run from 0 without gaps.
 */
namespace Flimble.Platform;

public enum Key { Escape, W, Space, Enter, F12, Left, Right, A, D }
