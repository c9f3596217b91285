using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Levels;

namespace Arcade.Desktop;

/// <summary>The editor loop of <c>--watch</c>: when a map, tileset, template or image under the content folder is
/// saved, every playing level is read again and rebuilt in place. A save that fails to read leaves the level as it was
/// and its first error stays on screen (and every error in the log) until a later save reads.</summary>
internal sealed class LevelWatcher : IDisposable
{
    private static readonly string[] Watched = [".tmj", ".tsj", ".tj", ".png"];
    // The editor writes a file in more than one go: wait for the writes to settle before reading.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(120);

    private readonly FileSystemWatcher _watcher;
    private readonly object _gate = new();
    private readonly HashSet<string> _images = new(StringComparer.Ordinal);
    private readonly List<Level> _levels = new();
    private DateTime _changedAt;
    private bool _dirty;

    public LevelWatcher(string contentRoot)
    {
        _watcher = new FileSystemWatcher(contentRoot)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Renamed += (_, e) => Changed(e.FullPath);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The problem the last reading found, as shown on screen; null once a save reads.</summary>
    public string? Problem { get; private set; }

    private void OnChanged(object sender, FileSystemEventArgs e) => Changed(e.FullPath);

    // On the watcher's thread: only note the change; the level is rebuilt on the main thread.
    private void Changed(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (Array.IndexOf(Watched, ext) < 0) return;
        lock (_gate)
        {
            if (ext == ".png") _images.Add(path);
            _changedAt = DateTime.UtcNow;
            _dirty = true;
        }
    }

    /// <summary>Call once a frame on the main thread: rebuilds the playing levels when their files changed; true when
    /// it read them (and <see cref="Problem"/> may have changed).</summary>
    public bool Poll(World world)
    {
        string[] images;
        lock (_gate)
        {
            if (!_dirty || DateTime.UtcNow - _changedAt < Settle) return false;
            _dirty = false;
            images = [.. _images];
            _images.Clear();
        }
        foreach (var image in images) LevelReload.ImageChanged(image);
        if (world.TemplateSource is not ContentLibrary library) return false;
        _levels.Clear();
        world.FindComponents(_levels);
        string? problem = null;
        foreach (var level in _levels)
        {
            if (LevelReload.Reload(library, level, out var errors))
            {
                world.LogBook.Write(LogLevel.Info, $"Reloaded level '{level.file}'");
                continue;
            }
            world.LogBook.Write(LogLevel.Error, $"Level '{level.file}' not reloaded; it plays as it was:");
            foreach (var e in errors) world.LogBook.Write(LogLevel.Error, e.ToString());
            problem ??= "LEVEL NOT RELOADED: " + (errors.Count > 0 ? errors[0].ToString() : $"level '{level.file}' could not be read");
        }
        Problem = problem;
        return true;
    }

    public void Dispose() => _watcher.Dispose();
}
