using System;
using System.Collections.Generic;

namespace Tracking.Inference
{
    /// <summary>
    /// A trained network loaded by an <see cref="IInferenceEngine"/>: one picture tensor in, its output tensors out.
    /// The input is planar (three planes of <see cref="InputHeight"/> rows of <see cref="InputWidth"/> values, red, green,
    /// blue), already scaled the way the network wants; the outputs are flat, in the order the engine lists them, and
    /// keep their length from run to run. Not thread-safe: one per thread.
    /// </summary>
    public interface ITensorModel : IDisposable
    {
        int InputWidth { get; }
        int InputHeight { get; }

        /// <summary>Written by the caller before <see cref="Run"/>; 3 · InputWidth · InputHeight values.</summary>
        float[] Input { get; }

        /// <summary>Filled by <see cref="Run"/>; the arrays are reused.</summary>
        IReadOnlyList<float[]> Outputs { get; }

        void Run();
    }

    /// <summary>Loads model files; the tracker knows no more of the engine than this.</summary>
    public interface IInferenceEngine
    {
        /// <summary>
        /// The model in <paramref name="path"/> for pictures of this size, run once on a blank picture so that a file that
        /// loads but cannot run fails here. Throws <see cref="ModelLoadException"/> when it cannot be used.
        /// </summary>
        ITensorModel Load(string path, int inputWidth, int inputHeight);
    }

    /// <summary>A model file that is missing, damaged or of another kind than expected.</summary>
    public sealed class ModelLoadException : Exception
    {
        public ModelLoadException(string path, string message, Exception? inner = null) : base(message, inner) => Path = path;

        public string Path { get; }
    }
}
