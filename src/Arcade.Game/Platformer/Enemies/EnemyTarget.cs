using Arcade.Engine;

namespace Arcade.Game.Platformer.Enemies;

/// <summary>The hero as the enemies see it: the one live, active object tagged "Player" in the running world, or
/// none. The object found is remembered until it is destroyed, hidden or belongs to an earlier world, and a search that
/// finds nothing is not repeated within the same frame, so a hundred enemies scanning cost one search at most.</summary>
internal static class EnemyTarget
{
    private const string HeroTag = "Player";

    private static SceneObject? s_Hero;
    private static World? s_World;
    private static int s_MissFrame = -1;

    /// <summary>The hero's transform, or null when there is no hero.</summary>
    public static Transform? Hero
    {
        get
        {
            var world = World.Current;
            if (world is null) return null;
            if (s_World == world && s_Hero is { IsAlive: true, ActiveInHierarchy: true } && !s_Hero.IsDestroyRequested && s_Hero.Tag == HeroTag)
                return s_Hero.Transform;
            if (s_World == world && s_MissFrame == Clock.FrameCount && s_Hero is null) return null;
            s_World = world;
            s_Hero = Find.WithTag(HeroTag);
            if (s_Hero is null) s_MissFrame = Clock.FrameCount;
            return s_Hero?.Transform;
        }
    }
}
