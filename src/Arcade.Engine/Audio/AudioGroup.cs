namespace Arcade.Engine.Audio;

/// <summary>The volume group a source plays through; each group has its own volume under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Only the master volume applies.</summary>
    Master,
    /// <summary>Background music.</summary>
    Music,
    /// <summary>Sound effects.</summary>
    Effects,
}
