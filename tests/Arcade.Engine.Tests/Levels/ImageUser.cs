using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Levels;

/// <summary>A component with one field of each kind a PNG file can fill.</summary>
public sealed class ImageUser : Component
{
    public Texture? texture;
    public Sprite? sprite;
    public SpriteSheet? sheet;
}
