/*
 * Measures the person mattes that MattePipeline makes from the test photos. Rgba decodes a photo
 * to packed bytes, Process fills a PersonMatte from them, and AtPixel combines the matte with the
 * same picture, so the two have to be passed together. The pipeline smooths over successive calls:
 * the photo test resets it and judges a single frame, while the noise test depends on frames
 * following one another. The last test checks the message for a model file that cannot be read.
 */
using System;
using System.IO;
using System.Linq;
using OpenCvSharp;
using Platform.Testing;
using Tracking.Evaluation;
using Tracking.Segmentation;
using Xunit;

namespace Tracking.Tests.Segmentation
{
    /// <summary>
    /// The person's matte on the test photos, as the drawing works it out per pixel: the faces are person, the plain
    /// background is not, and on a still picture with the camera's noise the outline does not flicker.
    /// </summary>
    public sealed class PersonMatteTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance of the class for each test case, so every case loads its
        /// own pipeline, shares no smoothing state with another, and disposes it at the end.
        /// </summary>
        readonly MattePipeline _pipeline = SegmentationModels.Load("", "");

        public void Dispose() => _pipeline.Dispose();

        /// <summary>
        /// Static and lazy, so the landmark file is read once, on first use, although each case has
        /// its own instance.
        /// </summary>
        static readonly Lazy<LandmarkDataset> DATASET = new Lazy<LandmarkDataset>(() => LandmarkDataset.Load(Path.Combine(LandmarkDataset.FindTestFolder(), "landmarks.xml")));

        static byte[] Rgba(string file, out int width, out int height)
        {
            using var bgr = Cv2.ImRead(Path.Combine(LandmarkDataset.FindTestFolder(), file), ImreadModes.Color);
            using var rgba = new Mat();
            // OpenCV decodes to BGR. The conversion puts the channels in RGBA order and adds an
            // opaque alpha.
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            width = rgba.Cols;
            height = rgba.Rows;
            var bytes = new byte[width * height * 4];
            // One block copy is enough because a Mat newly allocated by CvtColor has no padding
            // between its rows.
            System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
            return bytes;
        }

        // The mean share of person over a rectangle given in fractions of the picture.
        static double Share(PersonMatte matte, byte[] rgba, double x0, double y0, double x1, double y1)
        {
            int w = matte.PictureWidth, h = matte.PictureHeight;
            double sum = 0;
            var n = 0;
            // Bounds are cut to whole pixels and the end is excluded: 0.02 to 0.25 of a width of
            // 640 covers columns 12 to 159. An empty rectangle would give 0/0, which is NaN and
            // fails the callers' comparisons.
            for (var y = (int)(y0 * h); y < (int)(y1 * h); y++)
                for (var x = (int)(x0 * w); x < (int)(x1 * w); x++)
                {
                    sum += matte.AtPixel(rgba, x, y);
                    n++;
                }
            return sum / n;
        }

        public static TheoryData<string, double, double, double, double> Backgrounds => new TheoryData<string, double, double, double, double>
        {
            // photo, a rectangle of it (fractions) that shows only what is behind the people
            { "2008_001322.jpg", 0.02, 0.02, 0.30, 0.30 },
            { "2009_004587.jpg", 0.75, 0.02, 0.98, 0.20 },
            { "Tom_Cruise_avp_2014_4.jpg", 0.00, 0.00, 0.08, 0.20 },
            { "2007_007763.jpg", 0.02, 0.02, 0.25, 0.15 },
        };

        [Theory]
        [MemberData(nameof(Backgrounds))]
        public void TheFacesArePersonAndTheBackgroundIsNot(string photo, double x0, double y0, double x1, double y1)
        {
            var rgba = Rgba(photo, out var width, out var height);
            var matte = new PersonMatte();
            _pipeline.Reset();
            _pipeline.Process(rgba, width, height, 1, matte);

            var background = Share(matte, rgba, x0, y0, x1, y1);
            Assert.True(background < 0.05, $"{photo}: the background is {background:P1} person");
            // The close-up is not in the landmark file: the middle of the picture is the face.
            var faces = DATASET.Value.Photos.SingleOrDefault(p => p.File == photo)?.Faces;
            // Null means the photo is not in the landmark file. A photo that is listed but has no
            // faces is a failure instead, caught by NotEmpty below.
            if (faces == null)
            {
                var middle = Share(matte, rgba, 0.4, 0.4, 0.6, 0.6);
                Assert.True(middle > 0.9, $"{photo}: the face is {middle:P1} person");
                return;
            }
            Assert.NotEmpty(faces);
            foreach (var face in faces)
            {
                // Round the nose and the eyes (the 68 points' 27 to 47): the middle of the face.
                var inner = face.Points.Skip(27).Take(21).ToArray();
                // Landmarks can lie outside the picture, so they are clamped to its edge. With 21
                // points and a limit of 0.9, two points at zero still pass (19/21 is 0.905) and
                // three do not.
                var person = inner.Average(p => (double)matte.AtPixel(rgba, Math.Clamp((int)p.X, 0, width - 1), Math.Clamp((int)p.Y, 0, height - 1)));
                Assert.True(person > 0.9, $"{photo}: the face at ({face.Box}) is {person:P1} person");
            }
        }

        // The camera's noise on a still picture: every frame a new ±4 levels on every pixel.
        [Fact]
        public void OnAStillNoisyPictureTheMaskHardlyChangesFromFrameToFrame()
        {
            var clean = Rgba("2008_001322.jpg", out var width, out var height);
            var random = new Random(7);
            var noisy = new byte[clean.Length];
            var matte = new PersonMatte();
            float[] smoothedBefore = null, rawBefore = null;
            double smoothedChange = 0, rawChange = 0;
            // The first 20 frames let the smoothing settle and only the last 20 are measured. The
            // previous masks are therefore set long before MeanChange first reads them.
            const int FRAMES = 40, MEASURED = 20;
            for (var frame = 0; frame < FRAMES; frame++)
            {
                // Next excludes its upper bound, so this adds -4 to 4. The noise goes onto the
                // clean picture each time and does not build up, and the clamp stops dark or
                // bright values from wrapping round in the byte.
                for (var i = 0; i < clean.Length; i++) noisy[i] = (i & 3) == 3 ? (byte)255 : (byte)Math.Clamp(clean[i] + random.Next(-4, 5), 0, 255);
                _pipeline.Process(noisy, width, height, frame, matte);
                var raw = _pipeline.LastModelMask.ToArray();
                if (frame >= FRAMES - MEASURED)
                {
                    smoothedChange += MeanChange(smoothedBefore, matte.Mask);
                    rawChange += MeanChange(rawBefore, raw);
                }
                // Copied because the same matte is filled again by the next Process; keeping only
                // the reference could end up comparing the mask with itself.
                smoothedBefore = matte.Mask.ToArray();
                rawBefore = raw;
            }
            smoothedChange /= MEASURED;
            rawChange /= MEASURED;
            // Smoothing has to cut the model's own flicker to a third or less. The fixed limit
            // below is needed too: a model change of 0.009 would let 0.003 pass here.
            Assert.True(smoothedChange * 3 <= rawChange, $"mean change per frame: {smoothedChange:0.00000} smoothed, {rawChange:0.00000} from the model");
            Assert.True(smoothedChange < 0.002, $"mean change per frame: {smoothedChange:0.00000} smoothed");
        }

        /// <summary>
        /// Both masks need the same length: b sets the number of steps, and a shorter a would
        /// throw.
        /// </summary>
        static double MeanChange(float[] a, float[] b)
        {
            double sum = 0;
            for (var i = 0; i < b.Length; i++) sum += Math.Abs(a[i] - b[i]);
            return sum / b.Length;
        }

        [Fact]
        public void ADamagedModelFileIsOneLineThatNamesItAndWhatToRun()
        {
            using var folder = new TempFolder();
            var damaged = folder.File("damaged.tflite");
            // The file exists and is not empty, so loading has to fail on its content and not on a
            // missing path.
            File.WriteAllBytes(damaged, Enumerable.Repeat((byte)0x5A, 5000).ToArray());
            // Assert.Throws accepts exactly this exception type, so an error passed on unwrapped
            // from the model library would fail the test.
            var e = Assert.Throws<Tracking.Inference.ModelLoadException>(() => SegmentationModels.Load(damaged, ""));
            Assert.Contains(damaged, e.Message);
            Assert.Contains("person segmentation", e.Message);
            Assert.Contains("scripts/setup.sh", e.Message);
            Assert.DoesNotContain("\n", e.Message);
        }
    }
}
