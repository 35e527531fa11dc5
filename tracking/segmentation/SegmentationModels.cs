using System;
using Tracking.Inference;
using Tracking.Models;

namespace Tracking.Segmentation
{
    /// <summary>
    /// Loads the person segmentation models (the general one and the landscape one) into a <see cref="MattePipeline"/>.
    /// Each is loaded and run once; a file that is missing or does not run fails with a <see cref="ModelLoadException"/>
    /// whose message is one line for a user, saying which file and what to run.
    /// </summary>
    public static class SegmentationModels
    {
        /// <param name="generalSetting">The general model's setting (a path, or a name in the models folder; empty: the default).</param>
        /// <param name="landscapeSetting">The landscape model's, the same way.</param>
        public static MattePipeline Load(string generalSetting, string landscapeSetting, IInferenceEngine? engine = null)
        {
            engine ??= new OpenCvDnnEngine();
            var general = Load(TrackerModels.PersonSegmentation, generalSetting, engine, PersonSegmenter.GENERAL_WIDTH, PersonSegmenter.GENERAL_HEIGHT);
            PersonSegmenter landscape;
            try
            {
                landscape = Load(TrackerModels.PersonSegmentationLandscape, landscapeSetting, engine, PersonSegmenter.LANDSCAPE_WIDTH, PersonSegmenter.LANDSCAPE_HEIGHT);
            }
            catch
            {
                general.Dispose();
                throw;
            }
            return new MattePipeline(general, landscape);
        }

        static PersonSegmenter Load(ModelFile file, string setting, IInferenceEngine engine, int width, int height) =>
            file.Load(file.Resolve(setting), engine, width, height, model => new PersonSegmenter(model));
    }
}
