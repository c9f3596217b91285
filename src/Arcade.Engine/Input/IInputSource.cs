namespace Arcade.Engine.Input;

/// <summary>Where raw input comes from: the window backend, or a script being played back. Polled once per frame
/// at the start of the frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the device events since the last poll into <paramref name="feed"/>.
    /// <paramref name="unscaledTime"/> and <paramref name="frame"/> are the world's real time and frame number of the frame
    /// being read.</summary>
    void Poll(InputFeed feed, double unscaledTime, int frame);
}
