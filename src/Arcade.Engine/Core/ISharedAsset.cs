namespace Arcade.Engine;

/// <summary>Immutable-in-play data (meshes, textures, sounds, controller definitions) that copies share instead of duplicating.</summary>
public interface ISharedAsset;
