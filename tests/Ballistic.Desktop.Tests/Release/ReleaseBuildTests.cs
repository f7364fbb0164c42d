/*
 * Checks the published Linux archive in three steps a player would take: looking at what was
 * downloaded, starting the game without .NET, and installing and uninstalling it. The tests share
 * one PublishedLinuxBuild and only read from its unpacked folder; what they write goes to scratch
 * folders of their own. Short commands go through PublishedLinuxBuild.Run, which returns after the
 * program has ended, while the windowed game is started by hand because it has to be inspected
 * while it runs.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>The Linux release archive as a player gets it: unpacked, started without .NET, installed under a home.</summary>
[Trait("Category", "Release")]
[Collection(PublishedLinuxBuildCollection.Name)]
public sealed class ReleaseBuildTests(PublishedLinuxBuild build, ITestOutputHelper output)
{
    /// <summary>
    /// The install test expects one icon file of each size, in pixels, and compares the picture's
    /// real width and height with it.
    /// </summary>
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    [Fact]
    public void TheArchiveIsNamedForTheVersionAndItsChecksumIsBesideIt()
    {
        output.WriteLine(build.PublishOutput);
        // The publish output must name the archive by its path. The folder part matches because
        // the fixture calls its scratch folder artifacts.
        Assert.Matches(@"artifacts/Ballistic-\d+\.\d+\.\d+-linux-x64\.tar\.gz", build.PublishOutput);
        var sum = File.ReadAllText(build.Archive + ".sha256").Trim();
        // The layout is that of sha256sum: the hash, two spaces, the file name. The name has no
        // folder, so the sum can be checked wherever both files are put.
        Assert.Equal($"{PublishedLinuxBuild.Sha256(build.Archive)}  {build.Name}.tar.gz", sum);
        // Comparing the whole list means that a second file or folder beside the top folder fails
        // the test too.
        Assert.Equal([build.Name], Directory.GetFileSystemEntries(build.Unpacked).Select(Path.GetFileName));
        foreach (var part in new[] { "install.sh", "ballistic.desktop", "README.txt", "game/Ballistic", "game/libraylib.so" })
            Assert.True(File.Exists(Path.Combine(build.Top, part)), part + " is not in the archive");
        // Self-contained: the runtime is in the game folder, and the game names no framework to look for.
        Assert.True(File.Exists(Path.Combine(build.Top, "game", "libcoreclr.so")), "the runtime is not in the archive");
        // The SDK writes includedFrameworks for a self-contained program, where one that depends
        // on an installed runtime gets a framework entry instead.
        Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(build.Top, "game", "Ballistic.runtimeconfig.json")));
    }

    /// <summary>
    /// The published game, with no dotnet on its path, prints its version and draws the field; while it runs,
    /// its runtime comes from its own folder and the simulator's plotting libraries are not loaded.
    /// </summary>
    [Fact]
    [Trait("Category", "Window")]
    public void ThePublishedGameRunsWithoutDotnetAndLeavesThePlottingLibrariesUnloaded()
    {
        var env = PublishedLinuxBuild.WithoutDotnet();
        // The version is asked for first because it needs no display, so this half is tested even
        // where the window half is skipped.
        var (code, text, errors) = PublishedLinuxBuild.Run(env, build.Game, "--version");
        Assert.True(code == 0, $"--version exit {code}: {errors}");
        Assert.Equal("Ballistic " + RepoPaths.Version, text.Trim());

        // Without a display the test ends here and counts as passed; the note in its output is the
        // only sign that the rest was left out.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window part did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        var shot = data.File("published.png");
        var psi = new ProcessStartInfo(build.Game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The game ends by itself after 240 frames, so the window search and the look at its
        // memory below must happen within that time.
        foreach (var a in new[] { "--screenshot", shot, "--frames", "240", "--msaa", "off", "--data-dir", data.Path }) psi.ArgumentList.Add(a);
        // The same rule as in PublishedLinuxBuild.Run, null removes and other values set, repeated
        // here because Run would return only after the game had closed.
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var game = new Process { StartInfo = psi };
        // The handlers are called on other threads while the test goes on, hence the locks. The
        // last call brings null when the stream closes, which adds just an empty line.
        game.OutputDataReceived += (_, e) => { lock (stdout) stdout.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // The window's id is not needed; the search is there so that the game is up before its
            // loaded files are listed.
            new Xdo(output).Window("Ballistic");
            // Linux lists here the files mapped into the process, with their full paths. The list
            // can be read only while the game is alive, and shows what has been loaded up to this
            // moment.
            var maps = File.ReadAllText($"/proc/{game.Id}/maps");
            var gameFolder = Path.GetDirectoryName(build.Game)!;
            Assert.Contains(Path.Combine(gameFolder, "libcoreclr.so"), maps);
            Assert.DoesNotContain("/usr/share/dotnet", maps);
            // A part of the name is enough, so a managed SkiaSharp.dll and a native
            // libSkiaSharp.so are both caught.
            foreach (var heavy in new[] { "ScottPlot", "SkiaSharp", "HarfBuzz" })
                Assert.False(maps.Contains(heavy, StringComparison.OrdinalIgnoreCase), heavy + " was loaded by the player's start");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the published game did not exit");
            // The wait with a time limit does not wait for the output handlers to finish; this one
            // does. Without it the last lines, such as the frames summary checked below, could
            // still be missing.
            game.WaitForExit();
        }
        finally
        {
            // A failed check above leaves the game running, and it must not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}; stderr:\n{stderr}");
        Assert.Contains("Ballistic window: frames=240", stdout.ToString());
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A blank or single-colour picture would have the right size as well, so the number of
        // colours shows that something was drawn.
        Assert.True(png.DistinctColors() > 50, "the published game drew next to nothing");
        Assert.StartsWith($"Ballistic {RepoPaths.Version} log, started ", File.ReadAllText(data.File("log.txt")));
    }

    /// <summary>The install script puts the game, its command, menu entry and icons under ~/.local of a scratch home; --uninstall takes them away and leaves the saves.</summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void TheInstallScriptPutsTheGameUnderTheHomeAndTakesItAwayAgain()
    {
        using var home = new TempFolder();
        // XDG_DATA_HOME is removed because a value set on the test machine could lead the files
        // out of the scratch home.
        var env = new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null };
        // The saves are there before the install, so both the install and the uninstall have a
        // chance to harm them.
        var saves = Path.Combine(home.Path, ".local/share/Ballistic");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "prefs.json"), "{}");

        var (code, text, errors) = PublishedLinuxBuild.Run(env, "sh", Path.Combine(build.Top, "install.sh"));
        output.WriteLine(text + errors);
        Assert.True(code == 0, $"install.sh exit {code}: {errors}");

        var installed = Path.Combine(home.Path, ".local/lib/ballistic/Ballistic");
        Assert.True(File.Exists(installed), "the game is not under ~/.local/lib/ballistic");
        // A copy that lost its execute bit would still exist, so the bit is checked apart from the
        // file.
        Assert.True(File.GetUnixFileMode(installed).HasFlag(UnixFileMode.UserExecute), "the installed game is not executable");
        var command = Path.Combine(home.Path, ".local/bin/ballistic");
        // This environment does not set HOME to the scratch folder, so the command has to find its
        // game without help from that variable.
        var (vcode, version, verrors) = PublishedLinuxBuild.Run(PublishedLinuxBuild.WithoutDotnet(), command, "--version");
        Assert.True(vcode == 0, $"~/.local/bin/ballistic --version exit {vcode}: {verrors}");
        Assert.Equal("Ballistic " + RepoPaths.Version, version.Trim());

        var desktop = Path.Combine(home.Path, ".local/share/applications/ballistic.desktop");
        var entry = File.ReadAllLines(desktop);
        // On a list, Contains wants a whole line that is equal, so Exec must be the full installed
        // path with nothing after it. The check for @ further down looks inside each line.
        Assert.Contains("Exec=" + installed, entry);
        Assert.Contains("Icon=ballistic", entry);
        Assert.Contains("Name=Ballistic", entry);
        Assert.DoesNotContain(entry, l => l.Contains('@'));
        if (OnPath("desktop-file-validate"))
        {
            var (dcode, dout, derr) = PublishedLinuxBuild.Run("desktop-file-validate", desktop);
            // Warnings count as failures: the validator must exit with 0 and also print nothing.
            Assert.True(dcode == 0 && (dout + derr).Trim().Length == 0, $"desktop-file-validate: {dout}{derr}");
        }
        else output.WriteLine("desktop-file-validate is not installed: the menu entry was checked by hand only.");

        foreach (int size in IconSizes)
        {
            var icon = Path.Combine(home.Path, $".local/share/icons/hicolor/{size}x{size}/apps/ballistic.png");
            var png = Png.Load(icon);
            Assert.Equal((size, size), (png.Width, png.Height));
            // Drawn, with see-through corners like any desktop icon.
            Assert.True(png.DistinctColors() > 3, $"the {size} px icon is blank");
            Assert.Equal(0, png[0, 0].A);
        }

        (code, _, errors) = PublishedLinuxBuild.Run(env, "sh", Path.Combine(build.Top, "install.sh"), "--uninstall");
        Assert.True(code == 0, $"install.sh --uninstall exit {code}: {errors}");
        Assert.False(File.Exists(installed) || File.Exists(desktop) || File.Exists(command), "the uninstall left the game behind");
        // One size stands for the whole icon set here.
        Assert.False(File.Exists(Path.Combine(home.Path, ".local/share/icons/hicolor/48x48/apps/ballistic.png")), "the uninstall left the icons");
        Assert.True(File.Exists(Path.Combine(saves, "prefs.json")), "the uninstall removed the saves");
    }

    /// <summary>
    /// Empty entries in PATH are skipped, as combining one with the name would look in the current
    /// folder. A file of that name is enough; its execute bit is not looked at.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
