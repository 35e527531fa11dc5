using System;
using System.IO;
using System.Threading;
using Platform.Services;

namespace Platform.Testing
{
    /// <summary>
    /// A disk with only <see cref="BytesLeft"/> bytes free, shared by every file written through it:
    /// a write that does not fit puts down the part that does and then fails as a full disk does
    /// (errno ENOSPC), which leaves a cut-short file wherever the writer does not take care. Put in
    /// place with <see cref="Install"/>; disposing puts the local disk back.
    /// </summary>
    public sealed class FullDisk : IDisk, IDisposable
    {
        public const int ENOSPC = 28;

        readonly IDisk _previous;
        long _left;
        int _failures;

        FullDisk(long bytesLeft)
        {
            _left = bytesLeft;
            _previous = Files.Disk;
        }

        /// <summary>Makes every write of the app go to a disk with <paramref name="bytesLeft"/> bytes free.</summary>
        public static FullDisk Install(long bytesLeft = 0)
        {
            var disk = new FullDisk(bytesLeft);
            Files.Disk = disk;
            return disk;
        }

        public long BytesLeft
        {
            get => Interlocked.Read(ref _left);
            set => Interlocked.Exchange(ref _left, value);
        }

        /// <summary>How many writes ran out of room.</summary>
        public int Failures => Volatile.Read(ref _failures);

        public Stream CreateNew(string path) => new Budgeted(LocalDisk.Instance.CreateNew(path), this);

        public Stream OpenForAppend(string path) => new Budgeted(LocalDisk.Instance.OpenForAppend(path), this);

        /// <summary>Puts the local disk back; files still open through this one have room from now on, as after a clean-up.</summary>
        public void Dispose()
        {
            BytesLeft = long.MaxValue / 2;
            if (Files.Disk == this) Files.Disk = _previous;
        }

        // How much of a write of count bytes fits; what fits is taken from the room left.
        int Take(int count)
        {
            while (true)
            {
                var left = Interlocked.Read(ref _left);
                var fits = (int)Math.Min(left, count);
                if (Interlocked.CompareExchange(ref _left, left - fits, left) == left) return fits;
            }
        }

        void Give(long count) => Interlocked.Add(ref _left, count);

        IOException Full(string path)
        {
            Interlocked.Increment(ref _failures);
            return new IOException("No space left on device : '" + path + "'", ENOSPC);
        }

        sealed class Budgeted : Stream
        {
            readonly FileStream _inner;
            readonly FullDisk _disk;

            public Budgeted(Stream inner, FullDisk disk)
            {
                _inner = (FileStream)inner;
                _disk = disk;
            }

            public override bool CanRead => false;
            public override bool CanSeek => _inner.CanSeek;
            public override bool CanWrite => true;
            public override long Length => _inner.Length;

            public override long Position
            {
                get => _inner.Position;
                set => _inner.Position = value;
            }

            public override void Write(byte[] buffer, int offset, int count)
            {
                var fits = _disk.Take(count);
                _inner.Write(buffer, offset, fits);
                if (fits < count)
                {
                    _inner.Flush();
                    throw _disk.Full(_inner.Name);
                }
            }

            public override void Flush() => _inner.Flush(true);

            public override void SetLength(long value)
            {
                var before = _inner.Length;
                _inner.SetLength(value);
                if (value < before) _disk.Give(before - value);
            }

            public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            protected override void Dispose(bool disposing)
            {
                if (disposing) _inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}
