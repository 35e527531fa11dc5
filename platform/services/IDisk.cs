using System.IO;

namespace Platform.Services
{
    /// <summary>
    /// Where the app's file writes go: the streams new files and appends are written through.
    /// <see cref="Files.Disk"/> is the local disk; tests put a full disk or a failing one in its place.
    /// </summary>
    public interface IDisk
    {
        /// <summary>A new file for writing; fails when one is already at <paramref name="path"/>.</summary>
        Stream CreateNew(string path);

        /// <summary>The file at <paramref name="path"/> (made when missing) for writing at its end and cutting back.</summary>
        Stream OpenForAppend(string path);
    }

    /// <summary>The disk itself.</summary>
    public sealed class LocalDisk : IDisk
    {
        public static readonly LocalDisk Instance = new LocalDisk();

        public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

        public Stream OpenForAppend(string path)
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
    }
}
