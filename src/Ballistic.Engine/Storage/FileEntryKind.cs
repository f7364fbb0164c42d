namespace Ballistic.Engine;

/// <summary>What a path names, as seen without opening it (links followed).</summary>
public enum FileEntryKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (or a link to one): the only kind a reader opens.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link whose target is missing (or a loop of links).</summary>
    DanglingLink,

    /// <summary>A named pipe, a device or a socket, or a link to one.</summary>
    Special,

    /// <summary>Something may be there, but the folder above cannot be searched.</summary>
    Inaccessible,
}
