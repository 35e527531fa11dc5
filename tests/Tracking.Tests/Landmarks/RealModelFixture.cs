using System;
using System.Diagnostics;
using System.IO;
using Tracking.Evaluation;
using Tracking.Landmarks;

namespace Tracking.Tests.Landmarks
{
    /// <summary>The installed 68-point model (about 100 MB) and the annotated photos, loaded once per test run.</summary>
    public sealed class RealModelFixture
    {
        public RealModelFixture()
        {
            var clock = Stopwatch.StartNew();
            Model = ShapePredictorModel.Load(ShapePredictorModel.DEFAULT_PATH);
            LoadTime = clock.Elapsed;
            Predictor = new ShapePredictor(Model);
            Dataset = LandmarkDataset.Load(Path.Combine(LandmarkDataset.FindTestFolder(), "landmarks.xml"));
        }

        public ShapePredictorModel Model { get; }
        public ShapePredictor Predictor { get; }
        public LandmarkDataset Dataset { get; }
        public TimeSpan LoadTime { get; }
    }

    [CollectionDefinition(NAME)]
    public sealed class RealModelCollection : ICollectionFixture<RealModelFixture>
    {
        public const string NAME = "Real landmark model";
    }
}
