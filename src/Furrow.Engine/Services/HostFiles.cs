namespace Furrow.Engine.Services;

/// <summary>What a path names, as far as the game cares before it opens or replaces it.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,
    /// <summary>A pipe, socket or device: opening it may block forever, replacing it may break the system.</summary>
    Other,
}

/// <summary>
/// The two questions about files that managed code cannot answer on its own: what kind of file a
/// path is (a pipe looks like an empty file) and how to flush a directory to disk. The desktop
/// host answers them natively; <see cref="Managed"/> is the best the engine can do alone.
/// </summary>
public interface IHostFiles
{
    /// <summary>The kind of what <paramref name="path"/> names, following symbolic links.</summary>
    PathKind KindOf(string path);

    /// <summary>Flushes a directory's entries (a rename) to disk; false when that failed and is worth retrying.</summary>
    bool SyncDirectory(string directory);

    /// <summary>Managed answers only: every existing non-directory counts as a regular file, and
    /// directories are not synced (managed code cannot open one), so there is nothing to retry.</summary>
    public static IHostFiles Managed { get; } = new ManagedHostFiles();

    /// <summary>What engines use when their setup names none: the executable sets its native answers
    /// here once at start-up, for every engine it starts.</summary>
    public static IHostFiles Default { get; set; } = Managed;

    private sealed class ManagedHostFiles : IHostFiles
    {
        public PathKind KindOf(string path) =>
            Directory.Exists(path) ? PathKind.Directory : File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;

        public bool SyncDirectory(string directory) => true;
    }
}
