using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

/// <summary>A fresh data folder for one test, with a headless world; removed on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ballistic-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
        Debug.ConsoleEnabled = false;
        Host = new HeadlessHost();
    }

    public string Path { get; }

    public HeadlessHost Host { get; private set; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Starts a new world, as a restart of the game would.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
