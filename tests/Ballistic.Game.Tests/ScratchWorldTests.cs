using Ballistic.Engine;

namespace Ballistic.Game.Tests;

/// <summary>
/// A test class with a data folder of its own, a headless host over it and a recorder of the log; dispose puts
/// the data path back and removes the folder.
/// </summary>
public abstract class ScratchWorldTests : IDisposable
{
    protected readonly string _dir;
    protected readonly HeadlessHost _host;
    protected readonly LogRecorder _log = new();

    protected ScratchWorldTests(string folderPrefix)
    {
        _dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Application.SetPersistentDataPath(_dir);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
