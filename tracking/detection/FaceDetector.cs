using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using Tracking.Imaging;
using OpenCvSharp;
using OpenCvSharp.Internal;
using OpenCvSharp.Internal.Vectors;

namespace Tracking.Detection
{
    /// <summary>
    /// Finds upright frontal faces in grey frames with an OpenCV cascade classifier. The frame is searched on a copy resized
    /// to <see cref="FaceDetectorSettings.WorkingWidth"/>; boxes come back in the frame's pixels, mapped by
    /// <see cref="Calibration"/> to the box convention of the landmark model.
    /// </summary>
    /// <remarks>
    /// Not thread-safe: one thread at a time may call <see cref="Detect"/>, change <see cref="Settings"/> or dispose it
    /// (the detection worker owns it). Different detectors may run on different threads at once. Once the frame size has
    /// been seen, a call allocates nothing: the working pictures and the result vector are kept between calls.
    /// </remarks>
    public sealed class FaceDetector : IDisposable
    {
        const int INTER_AREA = (int)InterpolationFlags.Area;
        const int INTER_LINEAR = (int)InterpolationFlags.Linear;

        readonly CascadeClassifier _cascade;
        readonly VectorOfRect _found;
        readonly int _windowWidth, _windowHeight;
        FaceDetectorSettings _settings;

        // The frame as OpenCV sees it, the resized copy, and its equalised copy; with the array views the native calls take.
        Mat _frame, _work, _equalised;
        Size _frameSize, _workSize;
        InputArray _frameIn, _workIn;
        OutputArray _workOut, _equalisedOut;
        bool _disposed;

        /// <summary>Best on the test photos: most faces found, fewest false finds at every size tried (see <see cref="FaceDetectorSettings.For"/>).</summary>
        public const FaceCascade DEFAULT_CASCADE = FaceCascade.HaarAlt;

        /// <summary>A <see cref="FaceDetectorSettings.WorkingWidth"/> above the frame's width enlarges it, by at most this factor.</summary>
        public const int MAX_ENLARGEMENT = 4;

        /// <summary>A detector with the stock cascade from <see cref="FaceCascades.DATA_FOLDER"/>, its calibration and (unless given) its tuned settings.</summary>
        public FaceDetector(FaceCascade cascade = DEFAULT_CASCADE, FaceDetectorSettings settings = null)
            : this(FaceCascades.PathOf(cascade), BoxCalibration.For(cascade), settings ?? FaceDetectorSettings.For(cascade))
        {
        }

        /// <summary>
        /// A detector with any cascade file; <paramref name="calibration"/> maps its boxes (use
        /// <see cref="BoxCalibration.Identity"/> for raw boxes). Without <paramref name="settings"/>, a file named like a
        /// stock cascade gets that cascade's tuned settings, any other the general ones.
        /// </summary>
        /// <exception cref="FileNotFoundException">The file is not there; the message names it and the package opencv-data.</exception>
        /// <exception cref="InvalidDataException">The file is not a cascade OpenCV can read.</exception>
        public FaceDetector(string cascadePath, BoxCalibration calibration, FaceDetectorSettings settings = null)
        {
            ArgumentNullException.ThrowIfNull(cascadePath);
            if (FaceCascades.TryIdentify(cascadePath, out var stock)) Cascade = stock;
            settings ??= Cascade.HasValue ? FaceDetectorSettings.For(Cascade.Value) : new FaceDetectorSettings();
            settings.Validate();
            if (!File.Exists(cascadePath)) throw FaceCascades.Missing(cascadePath);
            try
            {
                _cascade = new CascadeClassifier(cascadePath);
            }
            catch (OpenCVException e)
            {
                throw new InvalidDataException("Face cascade file " + cascadePath + " could not be read: " + e.Message, e);
            }
            if (_cascade.Empty())
            {
                _cascade.Dispose();
                throw new InvalidDataException("Face cascade file " + cascadePath + " holds no cascade OpenCV can read.");
            }
            var window = _cascade.GetOriginalWindowSize();
            _windowWidth = window.Width;
            _windowHeight = window.Height;
            CascadePath = cascadePath;
            Calibration = calibration;
            _settings = settings;
            _found = new VectorOfRect();
        }

        /// <summary>The stock cascade this detector uses (for a path, if its file name is one), else null.</summary>
        public FaceCascade? Cascade { get; }
        public string CascadePath { get; }
        public BoxCalibration Calibration { get; }

        /// <summary>Smallest face the cascade can find, in working pixels.</summary>
        public int WindowSize => Math.Max(_windowWidth, _windowHeight);

        /// <summary>Takes effect at the next <see cref="Detect"/>; set it from the thread that detects.</summary>
        public FaceDetectorSettings Settings
        {
            get => _settings;
            set
            {
                ArgumentNullException.ThrowIfNull(value);
                value.Validate();
                _settings = value;
            }
        }

        /// <summary>
        /// Replaces the contents of <paramref name="into"/> with the faces in <paramref name="frame"/>, largest first, in the
        /// frame's pixels (a mapped box may reach past the frame's edges). A frame smaller than the cascade's window, at its
        /// own size or once resized, gives no faces.
        /// </summary>
        /// <returns>The number of faces.</returns>
        public int Detect(GreyImage frame, List<FaceBox> into)
        {
            ArgumentNullException.ThrowIfNull(frame);
            ArgumentNullException.ThrowIfNull(into);
            ObjectDisposedException.ThrowIf(_disposed, this);
            into.Clear();

            var settings = _settings;
            int width = frame.Width, height = frame.Height;
            if (width < _windowWidth || height < _windowHeight) return 0;
            var workWidth = settings.WorkingWidth == 0 ? width : Math.Min(settings.WorkingWidth, MAX_ENLARGEMENT * width);
            var workHeight = workWidth == width ? height : (int)Math.Round((double)height * workWidth / width);
            if (workWidth < _windowWidth || workHeight < _windowHeight) return 0;
            var minFace = Math.Max(WindowSize, (int)Math.Ceiling(settings.MinFaceShare * Math.Min(workWidth, workHeight)));
            if (minFace > Math.Min(workWidth, workHeight)) return 0;

            Prepare(width, height, workWidth, workHeight);
            var resize = workWidth != width;
            Marshal.Copy(frame.Pixels, 0, resize ? _frame.Data : _work.Data, width * height);
            if (resize)
                NativeMethods.HandleException(NativeMethods.imgproc_resize(
                    _frameIn.CvPtr, _workOut.CvPtr, new Size(workWidth, workHeight), 0, 0,
                    workWidth < width ? INTER_AREA : INTER_LINEAR));
            var searched = _work;
            if (settings.Equalise)
            {
                NativeMethods.HandleException(NativeMethods.imgproc_equalizeHist(_workIn.CvPtr, _equalisedOut.CvPtr));
                searched = _equalised;
            }

            var shorter = Math.Min(workWidth, workHeight);
            var maxFace = settings.MaxFaceShare > 0 ? (int)Math.Floor(settings.MaxFaceShare * shorter) : 0;
            if (maxFace > 0 && maxFace < minFace) return 0;
            // A band of rows: a window on the working picture (its own header, made for the call).
            var bandTop = (int)Math.Floor(settings.BandTop * workHeight);
            var bandBottom = (int)Math.Ceiling(settings.BandBottom * workHeight);
            var band = bandTop > 0 || bandBottom < workHeight;
            if (bandBottom - bandTop < minFace) return 0;
            var rows = band ? new Mat(searched, new Rect(0, bandTop, workWidth, bandBottom - bandTop)) : searched;
            try
            {
                NativeMethods.HandleException(NativeMethods.objdetect_CascadeClassifier_detectMultiScale1(
                    _cascade.CvPtr, rows.CvPtr, _found.CvPtr, settings.ScaleFactor, settings.MinNeighbours, 0,
                    new Size(minFace, minFace), new Size(maxFace, maxFace)));
            }
            finally
            {
                if (band) rows.Dispose();
            }

            var count = _found.Size;
            if (count == 0) return 0;
            var sx = (float)width / workWidth;
            var sy = (float)height / workHeight;
            unsafe
            {
                var rects = (Rect*)_found.ElemPtr;
                for (var i = 0; i < count; i++)
                {
                    var r = rects[i];
                    into.Add(Calibration.Apply(new FaceBox(r.X * sx, (r.Y + bandTop) * sy, r.Width * sx, r.Height * sy)));
                }
            }
            SortLargestFirst(into);
            return count;
        }

        // A handful of boxes: insertion sort, which allocates nothing and keeps equal sizes in the cascade's order.
        static void SortLargestFirst(List<FaceBox> boxes)
        {
            for (var i = 1; i < boxes.Count; i++)
            {
                var box = boxes[i];
                var j = i - 1;
                for (; j >= 0 && boxes[j].Area < box.Area; j--) boxes[j + 1] = boxes[j];
                boxes[j + 1] = box;
            }
        }

        void Prepare(int width, int height, int workWidth, int workHeight)
        {
            if (workWidth != width && (_frame == null || _frameSize.Width != width || _frameSize.Height != height))
            {
                DisposeFrame();
                _frame = new Mat(height, width, MatType.CV_8UC1);
                _frameSize = new Size(width, height);
                _frameIn = InputArray.Create(_frame);
            }
            if (_work == null || _workSize.Width != workWidth || _workSize.Height != workHeight)
            {
                DisposeWork();
                _work = new Mat(workHeight, workWidth, MatType.CV_8UC1);
                _workSize = new Size(workWidth, workHeight);
                _equalised = new Mat(workHeight, workWidth, MatType.CV_8UC1);
                _workIn = InputArray.Create(_work);
                _workOut = OutputArray.Create(_work);
                _equalisedOut = OutputArray.Create(_equalised);
            }
        }

        void DisposeFrame()
        {
            _frameIn?.Dispose();
            _frame?.Dispose();
            _frameIn = null;
            _frame = null;
        }

        void DisposeWork()
        {
            _workIn?.Dispose();
            _workOut?.Dispose();
            _equalisedOut?.Dispose();
            _work?.Dispose();
            _equalised?.Dispose();
            _workIn = null;
            _workOut = null;
            _equalisedOut = null;
            _work = null;
            _equalised = null;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            DisposeFrame();
            DisposeWork();
            _found.Dispose();
            _cascade.Dispose();
        }
    }
}
