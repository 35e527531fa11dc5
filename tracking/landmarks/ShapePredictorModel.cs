using System;
using System.IO;
using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tracking.Landmarks
{
    /// <summary>
    /// A trained cascade of regression-tree forests that places facial landmarks inside a face box.
    /// Immutable once loaded; share one instance between threads.
    /// </summary>
    public sealed class ShapePredictorModel
    {
        /// <summary>Where Debian's libdlib-data package installs the 68-point model.</summary>
        public const string DEFAULT_PATH = "/usr/share/dlib/shape_predictor_68_face_landmarks.dat";

        readonly float[] _initialShape;

        internal ShapePredictorModel(float[] initialShape, CascadeLevel[] levels)
        {
            _initialShape = initialShape;
            Levels = levels;

            var centre = Vector2.Zero;
            var points = InitialShape;
            foreach (var p in points) centre += p;
            centre /= points.Length;
            CentredInitialShape = new Vector2[points.Length];
            double norm = 0;
            for (var i = 0; i < points.Length; i++)
            {
                var c = points[i] - centre;
                CentredInitialShape[i] = c;
                norm += (double)c.X * c.X + (double)c.Y * c.Y;
            }
            InitialShapeNormSquared = norm;

            foreach (var level in levels)
            {
                MaxFeatureCount = Math.Max(MaxFeatureCount, level.FeatureCount);
                TreeCount += level.TreeCount;
            }
        }

        /// <summary>Number of landmarks each prediction yields (68 for the standard model).</summary>
        public int PointCount => _initialShape.Length / 2;

        /// <summary>Number of cascade levels.</summary>
        public int LevelCount => Levels.Length;

        /// <summary>Number of trees over all levels.</summary>
        public int TreeCount { get; }

        /// <summary>The most feature pixels any one level samples.</summary>
        public int MaxFeatureCount { get; }

        /// <summary>The starting shape, in the unit square of the face box.</summary>
        public ReadOnlySpan<Vector2> InitialShape => MemoryMarshal.Cast<float, Vector2>(_initialShape);

        internal CascadeLevel[] Levels { get; }
        internal float[] InitialShapeValues => _initialShape;
        /// <summary>The initial shape minus its mean, and its sum of squared lengths, for fitting similarity transforms.</summary>
        internal Vector2[] CentredInitialShape { get; }
        internal double InitialShapeNormSquared { get; }

        /// <summary>Reads a model file (the standard one is <see cref="DEFAULT_PATH"/>).</summary>
        /// <exception cref="FileNotFoundException">No file at <paramref name="path"/>.</exception>
        /// <exception cref="InvalidDataException">The file is truncated or is not a model of this kind; the message says where.</exception>
        public static unsafe ShapePredictorModel Load(string path)
        {
            if (path == null) throw new ArgumentNullException(nameof(path));
            if (!File.Exists(path))
                throw new FileNotFoundException(
                    "Landmark model not found at " + path + ". The libdlib-data package installs it (as " + DEFAULT_PATH + ").", path);

            var length = new FileInfo(path).Length;
            if (length == 0) throw new InvalidDataException(path + ": bad landmark model: the file is empty.");
            if (length > int.MaxValue) throw new InvalidDataException(path + ": bad landmark model: " + length + " bytes is far too large.");

            // Mapped rather than read into a 100 MB managed array that would linger on the large object heap.
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            try
            {
                return ModelFileParser.Parse(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), path);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }

        /// <summary>Reads a model from its file's bytes; <paramref name="source"/> names it in error messages.</summary>
        public static ShapePredictorModel Parse(ReadOnlySpan<byte> bytes, string source = "model bytes")
        {
            return ModelFileParser.Parse(bytes, source ?? "model bytes");
        }
    }
}
