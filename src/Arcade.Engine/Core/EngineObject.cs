namespace Arcade.Engine;

/// <summary>Common base of scene objects and components: something that can be destroyed and then answers as missing.</summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal int _life; // raised each time a spare copy is brought back, so old timers aimed at it lapse

    /// <summary>False once the object has been destroyed (after the frame in which destruction was requested).</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True while a destruction request waits for the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }
}
