using System;
using Tracking.Fit;

namespace Tracking.Tracker
{
    /// <summary>What a camera tracker needs to find and follow faces; loaded once, off the main thread.</summary>
    public sealed class TrackingModels
    {
        public TrackingModels(MeshLayout layout, Func<IFaceMeshModel> makeMesh, Func<IFaceFinder> makeFinder)
        {
            Layout = layout ?? throw new ArgumentNullException(nameof(layout));
            MakeMesh = makeMesh ?? throw new ArgumentNullException(nameof(makeMesh));
            MakeFinder = makeFinder ?? throw new ArgumentNullException(nameof(makeFinder));
        }

        /// <summary>Where the mesh's points lie on the canonical face, and the pose model; shared, read only.</summary>
        public MeshLayout Layout { get; }

        /// <summary>A face mesh for one thread.</summary>
        public Func<IFaceMeshModel> MakeMesh { get; }

        /// <summary>A detector for one worker thread.</summary>
        public Func<IFaceFinder> MakeFinder { get; }
    }
}
