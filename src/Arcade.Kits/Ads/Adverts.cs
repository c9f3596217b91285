using Arcade.Engine;

namespace Arcade.Kits.Ads;

/// <summary>The advert service of the running world (the local one unless the program installs another).</summary>
public static class Adverts
{
    private static IAdvertService? _custom;

    /// <summary>The service; the local one is created for each world on first use.</summary>
    public static IAdvertService Service => _custom ?? World.RequireCurrent().GetOrAddSystem<LocalAdvertService>();

    /// <summary>Installs another service (null goes back to the local one).</summary>
    public static void Use(IAdvertService? service) => _custom = service;
}
