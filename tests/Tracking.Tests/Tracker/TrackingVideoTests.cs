using Tracking.Evaluation;
using Xunit.Abstractions;

namespace Tracking.Tests.Tracker
{
    /// <summary>The app's tracking on the test videos: what must hold, with room to spare (the figures are measured by the bench's tracking-videos).</summary>
    public class TrackingVideoTests : IClassFixture<TrackingVideosFixture>
    {
        // The face is found in the first frame and shown after its second look.
        const int START_FRAMES = 3;

        readonly TrackingVideosFixture _videos;
        readonly ITestOutputHelper _output;

        public TrackingVideoTests(TrackingVideosFixture videos, ITestOutputHelper output)
        {
            _videos = videos;
            _output = output;
        }

        VideoReport Run(TrackingVideo video)
        {
            var report = VideoEvaluation.Run(_videos.PathOf(video), video, _videos.Reference, TrackerPhotos.Models);
            _output.WriteLine(VideoReport.Header);
            _output.WriteLine(report.ToString());
            return report;
        }

        [Fact]
        public void AHeadRolledTo45DegreesEitherWayStaysTrackedWithItsLandmarksOnIt()
        {
            var report = Run(TrackingVideo.Roll);

            Assert.True(report.None <= START_FRAMES, report.None + " frames without the face; first lost at roll " + report.LostAtRoll);
            Assert.True(report.Tracked >= 0.9 * report.FaceFrames, report.Tracked + " frames tracking");
            Assert.True(report.WorstError < 0.1, "landmarks " + report.WorstError + " of the eye distance off");
            Assert.Equal(0, report.FalseFaces);
        }

        [Fact]
        public void AFacePanningHalfOutOfThePictureIsFollowedAsLimitedUntilAThirdIsLeft()
        {
            var report = Run(TrackingVideo.Pan);

            Assert.True(report.None <= START_FRAMES, report.None + " frames without the face while a third of it was in the picture");
            Assert.True(report.Limited >= 30, report.Limited + " frames limited");
            Assert.True(report.PartlyOutError < 0.15, "landmarks " + report.PartlyOutError + " of the eye distance off while partly out");
            Assert.True(report.ShownMostlyOut <= 3, report.ShownMostlyOut + " frames shown with less than a third in the picture");
            Assert.Equal(0, report.FalseFaces);
        }

        [Fact]
        public void AStillFaceGetsStillLandmarks()
        {
            var report = Run(TrackingVideo.Still);

            Assert.True(report.None <= START_FRAMES);
            Assert.True(report.RawJitter <= 0.2, "raw landmarks move " + report.RawJitter + " px a frame");
            Assert.True(report.SmoothedJitter <= 0.2, "smoothed landmarks move " + report.SmoothedJitter + " px a frame");
        }

        [Theory]
        [InlineData("noise")]
        [InlineData("dogs")]
        public void NoisyPicturesShowNoFaceWhereThereIsNone(string name)
        {
            var video = System.Array.Find(TrackingVideo.All, v => v.Name == name);
            var report = Run(video);

            Assert.Equal(0, report.FalseFaces);
            if (video.HasFace) Assert.True(report.None <= START_FRAMES, report.None + " frames without the face");
        }
    }
}
