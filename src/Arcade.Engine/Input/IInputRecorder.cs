namespace Arcade.Engine.Input;

/// <summary>Takes down the input the input system reads, frame by frame, so play can be run again; the recordings in
/// <c>Replay</c> are written by one.</summary>
public interface IInputRecorder
{
    /// <summary>Starts the next frame, <paramref name="frameTime"/> seconds long (the real frame time the world ran it with).</summary>
    void BeginFrame(float frameTime);

    /// <summary>Takes down one event read in the current frame (<paramref name="time"/> and <paramref name="frame"/> are
    /// the world's).</summary>
    void Write(in InputEvent e, double time, int frame);

    /// <summary>Ends the current frame.</summary>
    void EndFrame();
}
