namespace Ballistic.Desktop.Tests;

/// <summary>Files of the source tree the tests run from (found above the test binaries).</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string File(string relative) => Path.Combine(Root, relative);

    /// <summary>The version as the VERSION file holds it.</summary>
    public static string Version => System.IO.File.ReadAllText(File("VERSION")).Trim();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Ballistic.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the source tree was not found above " + AppContext.BaseDirectory);
    }
}
