using Arcade.Kits.Ads;

namespace Arcade.Game.Tests.Shooter.Advert;

/// <summary>An advert service the test drives by hand: it says which placements are ready and raises the listener calls.</summary>
public sealed class ScriptedAdvertService : IAdvertService
{
    public readonly List<IAdvertListener> Listeners = new();
    public readonly List<string> Initialized = new();
    public readonly List<string> Shown = new();
    public readonly HashSet<string> Ready = new();

    public void Initialize(string gameId) => Initialized.Add(gameId);
    public bool IsReady(string placementId) => Ready.Contains(placementId);
    public void Show(string placementId) => Shown.Add(placementId);
    public void AddListener(IAdvertListener listener) => Listeners.Add(listener);
    public void RemoveListener(IAdvertListener listener) => Listeners.Remove(listener);

    public void Raise(Action<IAdvertListener> call)
    {
        foreach (var l in Listeners.ToArray()) call(l);
    }
}
