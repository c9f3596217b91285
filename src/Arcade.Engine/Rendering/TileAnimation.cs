namespace Arcade.Engine.Rendering;

/// <summary>The frames a tile of a level shows in turn: each picture for its time in seconds.</summary>
public sealed record TileAnimation(Tile Tile, Sprite[] Frames, float[] Durations)
{
    /// <summary>How long one round of the frames lasts, in seconds.</summary>
    public float Length { get; } = Durations.Sum();

    /// <summary>The frame shown <paramref name="time"/> seconds after the animation started.</summary>
    public Sprite FrameAt(double time)
    {
        if (Length <= 0f) return Frames[0];
        float t = (float)(time % Length);
        for (int i = 0; i < Durations.Length; i++)
        {
            if (t < Durations[i]) return Frames[i];
            t -= Durations[i];
        }
        return Frames[^1];
    }
}
