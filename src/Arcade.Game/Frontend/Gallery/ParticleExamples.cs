using System.Numerics;
using Arcade.Engine;

namespace Arcade.Game.Frontend.Gallery;

/// <summary>The effects gallery's data, one entry of <see cref="EffectsGallery.examples"/> (scenes/Gallery.json): what
/// it is called and says, whether it is a weapon effect, the effect's object and where and how turned it plays.</summary>
public class ParticleExamples
{
    public string? title;
    public string? description;
    public bool isWeaponEffect;
    public SceneObject? particleSystemGO;
    public Vector3 particlePosition;
    public Vector3 particleRotation;
}
