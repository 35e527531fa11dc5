using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Platform.Testing;
using Tracking.Detection;
using Tracking.Frames;
using Tracking.Landmarks;
using Tracking.Tracker;
using Xunit.Abstractions;

namespace Tracking.Tests.Tracker
{
    /// <summary>
    /// The video of scripts/make-face-video.sh (the test photos one after the other, each slowly zoomed and panned): every
    /// face the detector sees in a frame has a mask whose eyes are on that face's eyes, and no mask is anywhere else.
    /// </summary>
    public class FaceVideoTests
    {
        readonly ITestOutputHelper _output;

        public FaceVideoTests(ITestOutputHelper output) => _output = output;

        static string MakeVideo()
        {
            var path = Path.Combine(Path.GetTempPath(), "mofeo-face-video-" + Guid.NewGuid().ToString("N") + ".mp4");
            RepoFiles.RunScript("make-face-video.sh", path);
            return path;
        }

        static Vector2 Eye(Vector2[] p, int a, int b) => 0.5f * (p[a] + p[b]);

        [Fact]
        public void EveryFaceHasItsMaskOnItsEyesAndThereIsNoOtherMask()
        {
            var path = MakeVideo();
            try
            {
                using var capture = new VideoCapture(path);
                using var bgr = new Mat();
                var options = new TrackingOptions();
                var slots = TrackerPhotos.Slots(options.MaxFaces);
                using var tracker = new FrameTracker(new FaceTrackSet(TrackerPhotos.Models.MakeMesh(), TrackerPhotos.Models.Layout, options),
                    new ImmediateDetection(TrackerPhotos.Models.MakeFinder()), options);
                var picture = new CameraFrame();
                var raw = new Vector2[MeshPoints.COUNT];
                var smoothed = new Vector2[MeshPoints.COUNT];
                int looked = 0, faces = 0, off = 0, stray = 0;
                var cut = -100;
                for (var n = 0; capture.Read(bgr) && !bgr.Empty(); n++)
                {
                    // Mirrored, as the app shows a camera.
                    FrameConverter.Convert(bgr, picture);
                    var projection = new CameraProjection(45f, picture.Width, picture.Height);
                    var count = tracker.Track(picture, n / 30.0, projection, slots);
                    // A cut every three seconds; the first frames after one belong to finding the new faces.
                    if (n % 90 == 0) cut = n;
                    if (n % 15 != 7 || n - cut < 10) continue;
                    looked++;
                    var seen = TrackerPhotos.Detect(picture).Where(d => d.Score >= 0.7f).ToList();
                    var shown = new List<Vector2[]>();
                    var inside = new List<bool>();
                    for (var i = 0; i < count; i++)
                    {
                        if (!tracker.Tracks.TryGetLandmarks(slots[i].Id, raw, smoothed)) continue;
                        shown.Add(new[] { Eye(smoothed, 33, 133), Eye(smoothed, 362, 263) });
                        tracker.Tracks.TryGetFace(slots[i].Id, out _, out var box);
                        inside.Add(box.Left >= 0 && box.Top >= 0 && box.Right <= picture.Width && box.Bottom <= picture.Height);
                    }
                    foreach (var d in seen)
                    {
                        faces++;
                        var eyes = Vector2.Distance(d.LeftEye, d.RightEye);
                        var best = shown.Count == 0 ? float.MaxValue : shown.Min(s => 0.5f * (Vector2.Distance(s[0], d.LeftEye) + Vector2.Distance(s[1], d.RightEye)) / eyes);
                        if (best > 0.5f)
                        {
                            off++;
                            _output.WriteLine("frame " + n + ": the face at " + d.Box + " has no mask on its eyes (nearest " + best.ToString("0.00") + " of its eye distance)");
                        }
                    }
                    // A mask is somewhere else when no face the detector sees, nor any a little smaller than it finds, is under it
                    // (a face partly out of the picture is followed by its part in view, which the detector does not see).
                    for (var k = 0; k < shown.Count; k++)
                    {
                        if (!inside[k]) continue;
                        var s = shown[k];
                        var centre = 0.5f * (s[0] + s[1]);
                        if (seen.Any(d => Vector2.Distance(centre, 0.5f * (d.LeftEye + d.RightEye)) < Vector2.Distance(d.LeftEye, d.RightEye))) continue;
                        var everywhere = new List<FaceDetection>();
                        ((NeuralFaceFinder)TrackerPhotos.Models.MakeFinder()).FindEverywhere(picture, everywhere);
                        if (everywhere.Any(d => Vector2.Distance(centre, 0.5f * (d.LeftEye + d.RightEye)) < Vector2.Distance(d.LeftEye, d.RightEye))) continue;
                        stray++;
                        _output.WriteLine("frame " + n + ": a mask at " + centre + " on no face");
                    }
                }
                _output.WriteLine(looked + " frames looked at, " + faces + " faces, " + off + " without their mask, " + stray + " masks on no face");
                Assert.True(looked >= 10, looked + " frames");
                Assert.True(faces >= 40, faces + " faces");
                Assert.True(off <= faces / 50, off + " of " + faces + " faces without their mask on their eyes");
                Assert.Equal(0, stray);
            }
            finally
            {
                File.Delete(path);
            }
        }
    }
}
