namespace Arcade.Engine;

/// <summary>One pending delayed or repeating call of a component's named operation.</summary>
internal sealed class ScheduledCall
{
    public Component Owner = null!;
    public string Operation = "";
    public Action<Component> Invoke = null!;
    public float Interval; // negative: call once
    public bool Cancelled;
}
