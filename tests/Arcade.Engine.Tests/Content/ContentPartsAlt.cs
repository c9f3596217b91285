using Arcade.Engine;

namespace Arcade.Engine.Tests.Content;

/// <summary>A second home for a short component name, so the name is ambiguous.</summary>
public static class ContentPartsAlt
{
    public class Twin : Component;
}
