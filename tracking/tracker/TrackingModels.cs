namespace Tracking.Tracker
{
    /// <summary>What a camera tracker needs to find and follow faces; loaded once, off the main thread.</summary>
    public sealed class TrackingModels
    {
        public TrackingModels(ILandmarkPredictor predictor, ILandmarkBoxer boxer, System.Func<IFaceFinder> makeFinder)
        {
            Predictor = predictor;
            Boxer = boxer;
            MakeFinder = makeFinder;
        }

        /// <summary>Shared by every tracker; must be safe to call from one thread per tracker.</summary>
        public ILandmarkPredictor Predictor { get; }
        public ILandmarkBoxer Boxer { get; }

        /// <summary>A detector for one worker thread.</summary>
        public System.Func<IFaceFinder> MakeFinder { get; }
    }
}
