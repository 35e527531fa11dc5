namespace Tracking.Models
{
    /// <summary>The model files of the tracker and the person segmentation, one row each (scripts/setup.sh has the same rows, with their sha256).</summary>
    public static class TrackerModels
    {
        public static readonly ModelFile FaceDetector = new ModelFile("face detector", "face_detection_full_range.tflite", "@mediapipe/face_detection 0.4.1657300184");
        public static readonly ModelFile FaceMesh = new ModelFile("face mesh", "face_landmark.tflite", "@mediapipe/face_mesh 0.4.1657299874");
        public static readonly ModelFile FaceGeometry = new ModelFile("face geometry", "face_geometry.binarypb", "@mediapipe/face_mesh 0.4.1657299874");

        public static readonly ModelFile PersonSegmentation = new ModelFile("person segmentation", "selfie_segmentation.tflite", "@mediapipe/selfie_segmentation 0.1.1675465747");
        public static readonly ModelFile PersonSegmentationLandscape = new ModelFile("landscape person segmentation", "selfie_segmentation_landscape.tflite", "@mediapipe/selfie_segmentation 0.1.1675465747");

        public static ModelFile[] All => new[] { FaceDetector, FaceMesh, FaceGeometry, PersonSegmentation, PersonSegmentationLandscape };
    }
}
