using System;
using System.IO;
using System.Numerics;
using Platform.Testing;
using Tracking.Evaluation;

namespace Tracking.Tests.Tracker
{
    /// <summary>The test videos of scripts/make-tracking-videos.sh, made once per test run in a temporary folder.</summary>
    public sealed class TrackingVideosFixture : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public TrackingVideosFixture()
        {
            Folder = _temp.Path;
            RepoFiles.RunScript("make-tracking-videos.sh", Folder);
            Reference = VideoEvaluation.ReferenceFace(PathOf(TrackingVideo.Still), TrackerPhotos.Models);
        }

        public string Folder { get; }

        /// <summary>The portrait's landmarks in the first frame, which the videos move.</summary>
        public Vector2[] Reference { get; }

        public string PathOf(TrackingVideo video) => Path.Combine(Folder, video.FileName);

        public void Dispose()
        {
            _temp.Dispose();
        }
    }
}
