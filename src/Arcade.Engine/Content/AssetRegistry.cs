namespace Arcade.Engine.Content;

/// <summary>The asset resolvers scene files can name assets through; the first that knows a name answers.</summary>
public sealed class AssetRegistry
{
    /// <summary>The asset kinds a file can name, as written in the file.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "recipe", "controller" };

    private readonly List<IAssetResolver> _resolvers = new();

    /// <summary>The registry the program fills at start-up and content libraries use unless given another.</summary>
    public static AssetRegistry Shared { get; } = new();

    /// <summary>Adds a resolver (asked after the ones added before it).</summary>
    public void Add(IAssetResolver resolver)
    {
        lock (_resolvers) _resolvers.Add(resolver);
    }

    /// <summary>Removes a resolver.</summary>
    public void Remove(IAssetResolver resolver)
    {
        lock (_resolvers) _resolvers.Remove(resolver);
    }

    /// <summary>The resolver that knows the asset, or null.</summary>
    public IAssetResolver? Find(string kind, string name, Type fieldType)
    {
        lock (_resolvers)
        {
            for (int i = 0; i < _resolvers.Count; i++) if (_resolvers[i].Knows(kind, name, fieldType)) return _resolvers[i];
        }
        return null;
    }
}
