using System.Globalization;
using System.Text;

namespace Ballistic.Desktop;

/// <summary>
/// One game per data folder: a running game holds a lock on "game.lock" in its data folder for the whole run, so a
/// second game on the same folder cannot overwrite the first one's progress with its own. The lock belongs to the
/// process: the system lets go of it when the process ends, however it ends, so a crash or a kill never leaves the
/// folder locked. The file holds the process id of the game that has it, for the second game's message.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // errno values of a lock held by another process: F_SETLK answers EAGAIN or EACCES; flock (macOS) EWOULDBLOCK.
    private const int TryAgain = 11, AccessDenied = 13, WouldBlockMac = 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="inUse"/> set (the line to print) when another game holds
    /// it; null with <paramref name="warning"/> set when no lock can be taken there at all (a folder that refuses
    /// writes, a file system without locks): the game then runs without one rather than not at all.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? inUse, out string? warning)
    {
        inUse = null;
        warning = null;
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // Where byte-range locks are missing (macOS), the runtime's whole-file lock of an unshared open does it.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsMacOS() ? FileShare.None : FileShare.ReadWrite);
        }
        catch (IOException e) when (OperatingSystem.IsMacOS() && e.HResult == WouldBlockMac)
        {
            inUse = InUse(folder, "");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warning = $"The data folder cannot be locked against a second game ({path}: {e.Message}); playing without the lock.";
            return null;
        }
        try
        {
            if (!OperatingSystem.IsMacOS()) stream.Lock(0, 1);
        }
        catch (IOException e) when (e.HResult is TryAgain or AccessDenied)
        {
            var holder = Holder(stream);
            stream.Dispose();
            inUse = InUse(folder, holder);
            return null;
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            stream.Dispose();
            warning = $"The data folder cannot be locked against a second game ({path}: {e.Message}); playing without the lock.";
            return null;
        }
        WriteHolder(stream);
        return new DataFolderLock(stream);
    }

    private static string InUse(string folder, string holder) =>
        $"Ballistic: another game{holder} is already playing on the data folder '{folder}'. Close it first, " +
        "or choose another folder with --data-dir PATH.";

    /// <summary>" (process N)" from the lock file, or nothing when it holds no process id.</summary>
    private static string Holder(FileStream stream)
    {
        try
        {
            stream.Position = 0;
            Span<byte> buffer = stackalloc byte[32];
            int n = stream.Read(buffer);
            var text = Encoding.ASCII.GetString(buffer[..n]).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0
                ? " (process " + pid.ToString(CultureInfo.InvariantCulture) + ")"
                : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static void WriteHolder(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what counts; the process id is only for the message.
        }
    }

    public void Dispose() => _stream.Dispose();
}
