namespace Ballistic.Desktop;

/// <summary>
/// --remote-config names a file the player chose, so one that is not there is a bad option, not a missing
/// configuration: the game says so in one line instead of playing on the packaged values unasked. What the file
/// holds is the configuration's own business (values that cannot be read fall back with a warning).
/// </summary>
internal static class RemoteConfigOption
{
    /// <summary>Null when the path can be read as a configuration, else the line to print.</summary>
    public static string? Problem(string? path)
    {
        if (path is null) return null;
        var reason = Reason(path);
        return reason is null
            ? null
            : $"Ballistic: the remote configuration '{path}' cannot be used: {reason}. Give a JSON file with --remote-config PATH.";
    }

    private static string? Reason(string path)
    {
        try
        {
            if (path.Length == 0) return "no file is named";
            if (Directory.Exists(path)) return "it is a folder, not a file";
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
                return "it is a link to '" + target + "', which is not there";
            if (!info.Exists) return "there is no such file";
            // Only a file with something in it is opened here: a device or a named pipe reads as empty and is
            // left to the reader, which takes regular files only.
            if (info.Length > 0)
                using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
