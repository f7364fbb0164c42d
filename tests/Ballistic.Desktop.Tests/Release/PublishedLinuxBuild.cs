/*
 * Runs the publish script for linux-x64, unpacks the archive it makes and shares the result with
 * one xunit collection of tests. All the work happens in the constructor, which throws when
 * publishing fails or takes too long, so a test that gets the fixture finds its paths filled in.
 * The static helpers keep no state: WithoutDotnet builds a set of changes to the environment, and
 * Run applies such a set to a child process before starting it.
 */
using System.Diagnostics;
using System.Security.Cryptography;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// build/publish.sh linux-x64 run once for the release tests, into a scratch artifacts folder, and its archive
/// unpacked. Publishing takes a minute or so on a fresh machine (the runtime pack and the ReadyToRun compiler restore).
/// </summary>
public sealed class PublishedLinuxBuild : IDisposable
{
    private readonly TempFolder _folder = new();

    public PublishedLinuxBuild()
    {
        Artifacts = _folder.File("artifacts");
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoPaths.Root };
        psi.ArgumentList.Add(RepoPaths.File("build/publish.sh"));
        psi.ArgumentList.Add("linux-x64");
        psi.Environment["BALLISTIC_ARTIFACTS"] = Artifacts;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs. If they were read only after the wait, a full
        // pipe buffer would block the script and the wait would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("publish.sh linux-x64 took longer than 15 minutes");
        }
        // Result waits until each pipe is closed, so the text is complete: all output first, then
        // all errors, not interleaved.
        PublishOutput = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"publish.sh failed ({p.ExitCode}):\n{PublishOutput}");

        // The name has to agree with what the script writes, since the archive and its top folder
        // are both found by it. With 1.2.3 in VERSION it is Ballistic-1.2.3-linux-x64.
        Name = $"Ballistic-{RepoPaths.Version}-linux-x64";
        Archive = Path.Combine(Artifacts, Name + ".tar.gz");
        Unpacked = _folder.File("unpacked");
        // tar's -C changes into the folder and does not create it, so it must exist first.
        Directory.CreateDirectory(Unpacked);
        Run("tar", "-C", Unpacked, "-xzf", Archive);
        Top = Path.Combine(Unpacked, Name);
    }

    public string Artifacts { get; }
    public string Name { get; }
    public string Archive { get; }
    public string Unpacked { get; }

    /// <summary>The archive's one top folder.</summary>
    public string Top { get; }

    public string Game => Path.Combine(Top, "game", "Ballistic");
    public string PublishOutput { get; }

    /// <summary>
    /// Lower-case hex, since the result is compared as text with the checksum file beside the
    /// archive.
    /// </summary>
    public static string Sha256(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Runs a program to its end and returns its exit code, output and errors.</summary>
    public static (int code, string output, string errors) Run(string program, params string[] args) =>
        Run(new Dictionary<string, string?>(), program, args);

    public static (int code, string output, string errors) Run(IReadOnlyDictionary<string, string?> environment, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            // A null value removes the variable from the child. Variables not named in the
            // dictionary are inherited from the test process.
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The environment of a machine without .NET: PATH without any folder that holds a dotnet command, and no
    /// DOTNET_ or MSBuild variables.
    /// </summary>
    public static Dictionary<string, string?> WithoutDotnet()
    {
        // Holds changes, not a whole environment: a null marks a variable that Run must remove.
        var env = new Dictionary<string, string?>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("DOTNET_", StringComparison.Ordinal) || key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) ||
                key.StartsWith("NUGET", StringComparison.OrdinalIgnoreCase) || key == "VSTEST_HOST_DEBUG")
                env[key] = null;
        // A folder is dropped whole, with its other programs, if it holds a dotnet file or has
        // dotnet in its path. With dotnet in /usr/bin, "/usr/bin:/opt/dotnet:/bin" becomes "/bin".
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(dir => !File.Exists(Path.Combine(dir, "dotnet")) && !dir.Contains("dotnet", StringComparison.OrdinalIgnoreCase));
        env["PATH"] = string.Join(':', path);
        return env;
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// Test classes join by this name and get the same instance through their constructor.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PublishedLinuxBuildCollection : ICollectionFixture<PublishedLinuxBuild>
{
    public const string Name = "published linux-x64 build";
}
