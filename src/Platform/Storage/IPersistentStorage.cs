namespace Korvane.Platform.Storage;

/// <summary>The file operations of <see cref="IPersistentStorage"/>, named for fault injection and traces.</summary>
public enum StorageOperation
{
    Exists,
    DirectoryExists,
    ReadAllBytes,
    WriteAllBytes,
    Delete,
    Move,
    Copy,
    CreateDirectory,
}

/// <summary>
/// Files in the persistent data folder. Paths are relative to that folder and use "/" between
/// parts; a path that would leave the folder is refused. Every failure of the disk surfaces as an
/// <see cref="IOException"/> (access denied included), so callers need to catch one type only.
/// </summary>
public interface IPersistentStorage
{
    /// <summary>The absolute folder all paths are relative to.</summary>
    string RootPath { get; }

    /// <summary>
    /// Whether a file is there. A file that cannot be checked (access refused, a broken link) is not
    /// absent: that is an <see cref="IOException"/>, so that nobody writes over what they cannot see.
    /// </summary>
    bool Exists(string path);

    /// <summary>Whether a folder is there; fails as <see cref="Exists"/> does.</summary>
    bool DirectoryExists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates or truncates the file and writes <paramref name="bytes"/>. With
    /// <paramref name="flushToDisk"/> the call returns only once the bytes have reached the
    /// device, which a later replace-by-rename relies on.
    /// </summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false);

    /// <summary>Deletes a file; a missing file is no error.</summary>
    void Delete(string path);

    /// <summary>
    /// Renames a file. With <paramref name="overwrite"/> an existing destination is replaced in
    /// one step: a reader sees either the old or the new file, never neither. On the disk the
    /// rename is flushed to the device before the call returns, where the platform allows it.
    /// </summary>
    void Move(string source, string destination, bool overwrite = false);

    void Copy(string source, string destination, bool overwrite = false, bool flushToDisk = false);

    /// <summary>Creates the folder and its parents; an existing folder is no error.</summary>
    void CreateDirectory(string path);
}
