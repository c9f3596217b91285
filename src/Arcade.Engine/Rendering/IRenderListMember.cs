namespace Arcade.Engine.Rendering;

/// <summary>A render component's place in its registry list, so joining and leaving cost the same whatever the list's
/// length.</summary>
internal interface IRenderListMember
{
    int RenderListIndex { get; set; }

    long DrawSequence { get; set; }
}
