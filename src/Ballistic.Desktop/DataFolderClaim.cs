using Ballistic.Engine;

namespace Ballistic.Desktop;

/// <summary>
/// A game's hold on its data folder, in the order a start needs it: the folder made and locked (<see cref="TryTake"/>),
/// then the log file and the saves' writer (<see cref="SetUp"/>); <see cref="Dispose"/> lets go of them in the
/// opposite order, every save on disk first. Either step may run on a start-up worker; the one that reads
/// <see cref="Problem"/> or <see cref="Saves"/> afterwards waits for that worker first.
/// </summary>
internal sealed class DataFolderClaim : IDisposable
{
    private DataFolderLock? _lock;
    private string? _lockWarning;
    private FileLogSink? _log;

    /// <summary>The line to print when the folder cannot be had (unusable, or another game is playing on it).</summary>
    public string? Problem { get; private set; }

    /// <summary>The saves' writer, once set up.</summary>
    public BackgroundFileWriter? Saves { get; private set; }

    /// <summary>Makes the folder and takes its lock; false, with <see cref="Problem"/> said, when the game must not go on.</summary>
    public bool TryTake()
    {
        if (DataFolder.Prepare() is { } unusable)
        {
            Problem = unusable;
            return false;
        }
        // Before the log: a second game must not turn the first one's log over either.
        _lock = DataFolderLock.Take(Application.PersistentDataPath, out var inUse, out _lockWarning);
        Problem = inUse;
        return inUse is null;
    }

    /// <summary>The log, then the saves' writer: before anything is logged or saved.</summary>
    public void SetUp()
    {
        _log = Launcher.OpenLog();
        if (_lockWarning is not null) Debug.LogWarning(_lockWarning);
        // Saves land from a writer thread of their own, so none holds a frame; all of them are on disk before the game ends.
        Saves = new BackgroundFileWriter();
        AtomicFile.Store = Saves;
    }

    public void Dispose()
    {
        Saves?.Dispose();
        Saves = null;
        AtomicFile.Store = null;
        _log?.Dispose();
        _log = null;
        _lock?.Dispose();
        _lock = null;
    }
}
