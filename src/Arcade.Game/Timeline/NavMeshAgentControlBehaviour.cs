using Arcade.Engine;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Timeline;

/// <summary>A navigation clip: where the bound agent is sent, once per run of the timeline.</summary>
public class NavMeshAgentControlBehaviour : PlayableBehaviour
{
    public Transform? destination;
    public bool destinationSet;

    /// <summary>Every new run of the timeline sends the destination again.</summary>
    public override void OnGraphStart() => destinationSet = false;
}
