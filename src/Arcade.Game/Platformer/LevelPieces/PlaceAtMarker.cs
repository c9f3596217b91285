using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Levels;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>Moves an object of the scene, as the scene is set up, onto a marker the level map places (the hero onto
/// "HeroStart"), so the map stays the one place where a level's layout is drawn. A missing marker leaves the object
/// where the scene file put it and says so in the log.</summary>
public class PlaceAtMarker : Component
{
    /// <summary>The marker's name in the map.</summary>
    public string marker = "HeroStart";

    /// <summary>What is moved; this object when not set.</summary>
    public Transform? target;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var level = Find.Component<Level>();
        var point = level?.FindObject(marker);
        if (point is null)
        {
            Log.Warning($"{SceneObject.Name}: the level has no marker '{marker}'; staying at the scene's position");
            return;
        }
        var moved = target ?? Transform;
        var p = point.Transform.Position;
        moved.Position = new Vector3(p.X, p.Y, moved.Position.Z);
    }
}
