using System.Numerics;

namespace Arcade.Engine.Input;

/// <summary>One finger on the screen this frame: its id (stable while it is down), position in screen pixels
/// (origin bottom-left), movement since the last frame and phase.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
