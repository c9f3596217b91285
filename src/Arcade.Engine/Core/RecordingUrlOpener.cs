namespace Arcade.Engine;

/// <summary>Remembers the addresses it was asked to open instead of opening them (headless runs, tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Addresses opened so far.</summary>
    public List<Uri> Opened { get; } = new();

    /// <inheritdoc/>
    public void Open(Uri url) => Opened.Add(url);
}
