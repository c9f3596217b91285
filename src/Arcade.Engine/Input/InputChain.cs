namespace Arcade.Engine.Input;

/// <summary>Walks a chain of <see cref="IChainedInputSource"/>s, so two sources that each wrap whatever is set do not
/// keep wrapping each other.</summary>
public static class InputChain
{
    /// <summary>True when <paramref name="source"/> is <paramref name="wanted"/> or feeds it, however deep.</summary>
    public static bool Contains(IInputSource? source, IInputSource wanted)
    {
        for (int depth = 0; source is not null && depth < 16; depth++)
        {
            if (ReferenceEquals(source, wanted)) return true;
            source = (source as IChainedInputSource)?.Inner;
        }
        return false;
    }
}
