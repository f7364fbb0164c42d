using System.Diagnostics;
using System.Text;

namespace Ballistic.Desktop.Tests;

/// <summary>Starts the built game executable (the copy next to the tests) and collects what it prints.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ballistic.dll");

    public static GameProcess Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    /// <summary>Starts the game with changes to its environment (a null value removes the variable).</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Start(psi, environment);
    }

    /// <summary>
    /// Starts the game as a user without root's right to read every file (through setpriv, as "nobody"), so a
    /// permission the test takes away holds for the game too; an unprivileged test runs it as itself. Null when
    /// the test runs as root and cannot drop the right.
    /// </summary>
    public static GameProcess? StartUnprivileged(string home, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        if (!DamagedFile.RunningAsRoot) return Start(args);
        var setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);
        if (setpriv is null) return null;
        var psi = new ProcessStartInfo(setpriv)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet, "exec", GameDll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Start(psi, new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home });
    }

    private static GameProcess Start(ProcessStartInfo psi, IReadOnlyDictionary<string, string?> environment)
    {
        foreach (var (name, value) in environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return new GameProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the game"));
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string Errors
    {
        get { lock (_err) return _err.ToString(); }
    }

    /// <summary>Waits for the exit and returns the exit code; kills the game and fails when it takes too long.</summary>
    public int WaitForExit(TimeSpan limit) => WaitForExit(limit, null);

    /// <summary>
    /// As <see cref="WaitForExit(TimeSpan)"/>, and kills the game and fails as soon as <paramref name="folder"/>
    /// holds more than <see cref="DamagedFile.FolderLimitBytes"/> (a copy read from a device without end).
    /// </summary>
    public int WaitForExit(TimeSpan limit, string? folder)
    {
        var watch = Stopwatch.StartNew();
        bool exited;
        while (!(exited = _process.WaitForExit(100)) && watch.Elapsed < limit)
        {
            if (folder is not null && DamagedFile.Bytes(folder) > DamagedFile.FolderLimitBytes)
            {
                _process.Kill(entireProcessTree: true);
                Assert.Fail($"the game filled {folder} past {DamagedFile.FolderLimitBytes} bytes. stderr:\n{Errors}");
            }
        }
        if (!exited)
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {limit.TotalSeconds} s. stderr:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Asks the game to close, as the system does at shutdown (SIGTERM).</summary>
    public void Terminate()
    {
        if (!_process.HasExited) Kill(_process.Id, 15);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Kills a game still running and waits until it is gone, so that its data folder is free for the next one.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(60));
        }
        _process.Dispose();
    }
}
