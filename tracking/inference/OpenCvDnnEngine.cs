using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using OpenCvSharp;
using OpenCvSharp.Dnn;

namespace Tracking.Inference
{
    /// <summary>
    /// Models run by OpenCV's dnn module on the CPU; it reads TensorFlow Lite files (and the other formats it knows) by
    /// their extension. Its input blob is NCHW, which the planar input is. OpenCV is held to the calling thread: these
    /// models are small, its worker threads make a run no faster and keep every core busy spinning (the tracker runs its
    /// models on threads of its own).
    /// </summary>
    public sealed class OpenCvDnnEngine : IInferenceEngine
    {
        public OpenCvDnnEngine() => Cv2.SetNumThreads(1);

        public ITensorModel Load(string path, int inputWidth, int inputHeight)
        {
            if (!File.Exists(path)) throw new ModelLoadException(path, "The model file " + path + " is missing.");
            Net net;
            try
            {
                net = CvDnn.ReadNet(path);
            }
            catch (Exception e) when (e is OpenCVException or OpenCvSharpException or ArgumentException)
            {
                throw new ModelLoadException(path, "The model file " + path + " cannot be read (" + FirstLine(e.Message) + ").", e);
            }
            if (net == null || net.Empty())
            {
                net?.Dispose();
                throw new ModelLoadException(path, "The model file " + path + " cannot be read.");
            }
            var model = new Model(net, inputWidth, inputHeight);
            try
            {
                model.Run();
            }
            catch (Exception e) when (e is OpenCVException or OpenCvSharpException)
            {
                model.Dispose();
                throw new ModelLoadException(path, "The model file " + path + " does not run on " + inputWidth + "×" + inputHeight + " pictures (" + FirstLine(e.Message) + ").", e);
            }
            return model;
        }

        static string FirstLine(string text)
        {
            var line = (text ?? "").Trim();
            var end = line.IndexOf('\n');
            return end >= 0 ? line.Substring(0, end).Trim() : line;
        }

        sealed class Model : ITensorModel
        {
            readonly Net _net;
            readonly Mat _blob;
            readonly string[] _names;
            readonly Mat[] _outs;
            readonly List<float[]> _outputs = new List<float[]>();

            public Model(Net net, int width, int height)
            {
                _net = net;
                _net.SetPreferableBackend(Backend.OPENCV);
                _net.SetPreferableTarget(Target.CPU);
                InputWidth = width;
                InputHeight = height;
                // The input array is the blob's memory (pinned for the model's life): a run copies nothing in.
                Input = GC.AllocateArray<float>(3 * width * height, pinned: true);
                _blob = Mat.FromPixelData(new[] { 1, 3, height, width }, MatType.CV_32F, Marshal.UnsafeAddrOfPinnedArrayElement(Input, 0));
                _names = Array.ConvertAll(_net.GetUnconnectedOutLayersNames(), name => name ?? "");
                _outs = new Mat[_names.Length];
                for (var i = 0; i < _outs.Length; i++) _outs[i] = new Mat();
            }

            public int InputWidth { get; }
            public int InputHeight { get; }
            public float[] Input { get; }
            public IReadOnlyList<float[]> Outputs => _outputs;

            public unsafe void Run()
            {
                _net.SetInput(_blob);
                _net.Forward(_outs, _names);
                for (var i = 0; i < _outs.Length; i++)
                {
                    var mat = _outs[i];
                    var count = (int)mat.Total() * mat.Channels();
                    if (_outputs.Count <= i) _outputs.Add(new float[count]);
                    else if (_outputs[i].Length != count) _outputs[i] = new float[count];
                    var continuous = mat.IsContinuous() ? mat : mat.Clone();
                    Marshal.Copy((IntPtr)continuous.DataPointer, _outputs[i], 0, count);
                    if (!ReferenceEquals(continuous, mat)) continuous.Dispose();
                }
            }

            public void Dispose()
            {
                foreach (var m in _outs) m.Dispose();
                _blob.Dispose();
                _net.Dispose();
            }
        }
    }
}
