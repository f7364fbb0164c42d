using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// A file kept with its older generations beside it: "name.ext" is the newest, "name-1.ext" the one before, up
/// to "name-{kept-1}.ext"; older ones are deleted. The log starts a generation per run, the analytics files one
/// per size limit reached.
/// </summary>
public static class RotatedFiles
{
    /// <summary>The path of the generation <paramref name="age"/> steps back from <paramref name="path"/> (0 is the file itself).</summary>
    public static string PathOf(string path, int age)
    {
        if (age == 0) return path;
        var name = Path.GetFileNameWithoutExtension(path) + "-" + age.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", name);
    }

    /// <summary>True when <paramref name="fileName"/> is <paramref name="baseName"/> or one of its kept generations.</summary>
    public static bool IsGeneration(string fileName, string baseName, int kept)
    {
        for (int age = 0; age < kept; age++)
            if (fileName == PathOf(baseName, age)) return true;
        return false;
    }

    /// <summary>
    /// Moves every generation one step back, deleting the oldest, so that <paramref name="path"/> is free for a new
    /// file. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder refuses.
    /// </summary>
    public static void Shift(string path, int kept)
    {
        File.Delete(PathOf(path, kept - 1));
        for (int age = kept - 2; age >= 0; age--)
        {
            var from = PathOf(path, age);
            if (File.Exists(from)) File.Move(from, PathOf(path, age + 1), overwrite: true);
        }
    }
}
