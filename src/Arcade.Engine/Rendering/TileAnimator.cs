namespace Arcade.Engine.Rendering;

/// <summary>Plays a level's animated tiles: every cell showing an animated tile (and its flipped variants) changes
/// picture together, by game time.</summary>
public sealed class TileAnimator : Component
{
    /// <summary>The animated tiles and their frames.</summary>
    public TileAnimation[] animations = [];

    protected internal override void OnUpdate()
    {
        double now = SceneObject.World!.TimeState.GameTime;
        for (int i = 0; i < animations.Length; i++) animations[i].Tile.ShowFrame(animations[i].FrameAt(now));
    }
}
