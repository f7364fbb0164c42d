using Ballistic.Engine;

namespace Ballistic.Desktop;

/// <summary>--record for the window and --headless: starts the recorder on the new world and writes the file once the run is over.</summary>
internal static class RunRecorder
{
    /// <summary>The recorder, or null when none was asked for; false (with one line written) when the run cannot be recorded.</summary>
    /// <summary>The option a recording of the headless command carries: its host declines every popup after a frame, and so does the replay.</summary>
    public const string HeadlessAnswersOption = "headless-answers";

    public static bool TryStart(CommandLine cl, World world, string startScene, string[] args, TextWriter errors, out InputRecorder? recorder)
    {
        recorder = null;
        if (cl.Record is not { } path) return true;
        if (Directory.Exists(path))
        {
            errors.WriteLine($"Ballistic: --record: '{path}' is a folder, not a file.");
            return false;
        }
        DataFolderFiles.LeaveOut(DataFolderLock.FileName);
        // The seed is drawn here, once; the game's randomness then comes from it alone.
        int seed = Environment.TickCount & int.MaxValue;
        recorder = InputRecorder.Attach(world, path, seed, startScene, Application.PersistentDataPath, args, out var problem);
        if (recorder is null)
        {
            errors.WriteLine("Ballistic: --record: " + problem + ".");
            return false;
        }
        if (cl.Headless) recorder.Recording.Options.Add(new(HeadlessAnswersOption, "decline"));
        return true;
    }

    /// <summary>After the world is disposed: writes the recording and says where.</summary>
    public static bool Finish(InputRecorder? recorder, CommandLine cl, TextWriter output, TextWriter errors)
    {
        if (recorder is null) return true;
        // The recording notes the save files as they lie on disk: the writer thread lands what waits first.
        (AtomicFile.Store as BackgroundFileWriter)?.Flush();
        if (!recorder.Finish())
        {
            errors.WriteLine($"Ballistic: the recording could not be written to {cl.Record}.");
            return false;
        }
        output.WriteLine($"Ballistic recorded {recorder.Recording.Frames.Count} frames to {cl.Record}");
        return true;
    }
}
