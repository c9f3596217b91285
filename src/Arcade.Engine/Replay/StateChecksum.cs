using Arcade.Engine.Physics2D;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Replay;

/// <summary>The checksum of a world's state that a replay compares: the frame count and physics clock, the random
/// source, every active object that takes part in physics (name, position, rotation, velocities) in creation order,
/// and what the game's <see cref="IMatchState"/> components add. Interface objects are left out: what they show
/// follows from the state, and some of it (a leaderboard's answer) depends on outside timing.</summary>
public static class StateChecksum
{
    /// <summary>Takes the checksum of <paramref name="world"/> into <paramref name="state"/> (reset first) and returns it.</summary>
    public static ulong Compute(World world, StateHash state)
    {
        state.Reset();
        var time = world.TimeState;
        state.Add(time.FrameCount);
        state.Add(time.PhysicsTime);
        var (low, high) = world.Random.State;
        state.Add(low);
        state.Add(high);

        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            bool physical = false;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                switch (component)
                {
                    case RigidBody3D body:
                        physical = true;
                        state.Add(body.velocity);
                        state.Add(body.angularVelocity);
                        break;
                    case RigidBody2D body2:
                        physical = true;
                        state.Add(body2.velocity);
                        state.Add(body2.angularVelocity);
                        break;
                    case Collider3D or Collider2D:
                        physical = true;
                        break;
                }
                if (component is IMatchState match && component.IsActiveAndEnabled) match.AddState(state);
            }
            if (!physical) continue;
            state.Add(o.Name);
            state.Add(o.Transform.Position);
            state.Add(o.Transform.Rotation);
        }
        return state.Value;
    }
}
