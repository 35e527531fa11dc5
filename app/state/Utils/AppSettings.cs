using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Utils
{
    /// <summary>
    /// The app's settings: "settings.json" in the data folder, then environment variables
    /// (MOFEO_ + the member name in upper snake case, e.g. MOFEO_COLLECTOR_URL), then the command line
    /// (--set name=value). Empty hosts mean the embedded loopback server stands in for them.
    /// </summary>
    public sealed class AppSettings
    {
        /// <summary>Base URL of the journal collector, e.g. "https://kesh.example.com". Empty: loopback.</summary>
        [JsonPropertyName("collectorUrl")] public string CollectorUrl { get; set; } = "";

        /// <summary>The collector's two mirror hosts; uploads go to one of them.</summary>
        [JsonPropertyName("collectorMirrors")] public List<string> CollectorMirrors { get; set; } = new List<string>();

        /// <summary>Base URL of the game-state read host. Empty: loopback.</summary>
        [JsonPropertyName("gameStateUrl")] public string GameStateUrl { get; set; } = "";

        /// <summary>Link into the companion game; "?mofeo_id=…" is appended. Empty: a page of the loopback server.</summary>
        [JsonPropertyName("deepLinkBaseUrl")] public string DeepLinkBaseUrl { get; set; } = "";

        [JsonPropertyName("attributionDevKey")][Secret] public string AttributionDevKey { get; set; } = "";
        [JsonPropertyName("attributionAppId")] public string AttributionAppId { get; set; } = "";
        [JsonPropertyName("attributionReceiver")] public string AttributionReceiver { get; set; } = "UiFlow";
        [JsonPropertyName("socialAppId")][Secret] public string SocialAppId { get; set; } = "";

        /// <summary>Port of the embedded loopback server; 0 picks a free one.</summary>
        [JsonPropertyName("loopbackPort")] public int LoopbackPort { get; set; } = 47615;

        [JsonPropertyName("uploadTimeoutSeconds")] public double UploadTimeoutSeconds { get; set; } = 30;
        [JsonPropertyName("entitlementTimeoutSeconds")] public double EntitlementTimeoutSeconds { get; set; } = 10;

        /// <summary>Program that opens URLs (and shared files); empty: the system's opener.</summary>
        [JsonPropertyName("openCommand")] public string OpenCommand { get; set; } = "";
        [JsonPropertyName("shareCommand")] public string ShareCommand { get; set; } = "";

        /// <summary>A folder of mask folders shown besides those in the data folder's "masks"; empty: none.</summary>
        [JsonPropertyName("masksFolder")] public string MasksFolder { get; set; } = "";

        /// <summary>Camera source: "auto" (first webcam, else the synthetic person), "synthetic", "webcam", "webcam:N", a device index or path, a video or image file.</summary>
        [JsonPropertyName("camera")] public string Camera { get; set; } = "auto";

        /// <summary>Show the camera picture mirrored, like a selfie camera; photos and videos follow unless <see cref="SaveUnmirrored"/>.</summary>
        [JsonPropertyName("mirror")] public bool Mirror { get; set; } = true;

        /// <summary>Photos and videos keep the camera's own side even when the preview is mirrored.</summary>
        [JsonPropertyName("saveUnmirrored")] public bool SaveUnmirrored { get; set; }

        /// <summary>The microphone (an OpenAL capture device name); empty: the system's default.</summary>
        [JsonPropertyName("microphone")] public string Microphone { get; set; } = "";

        /// <summary>"system" (from the system language) or one of the language codes ("EN", "DE", …).</summary>
        [JsonPropertyName("language")] public string Language { get; set; } = "system";

        /// <summary>The synthetic person walks out of the picture now and then (once every minute or two); by default he stays.</summary>
        [JsonPropertyName("syntheticWalksOut")] public bool SyntheticWalksOut { get; set; }

        /// <summary>Send what the scene cameras render to a virtual camera device (v4l2loopback).</summary>
        [JsonPropertyName("virtualCamera")] public bool VirtualCamera { get; set; }

        /// <summary>The size of the virtual camera's pictures, "WIDTHxHEIGHT": the camera's picture is cut to that shape about the faces.</summary>
        [JsonPropertyName("virtualCameraSize")] public string VirtualCameraSize { get; set; } = "1280x720";

        /// <summary>Put the "Made with Mofeo" watermark on the virtual camera's pictures too (a call is not a share).</summary>
        [JsonPropertyName("virtualCameraWatermark")] public bool VirtualCameraWatermark { get; set; }

        /// <summary>The virtual camera's device, e.g. "/dev/video4"; empty: the first v4l2loopback device found.</summary>
        [JsonPropertyName("virtualCameraDevice")] public string VirtualCameraDevice { get; set; } = "";

        /// <summary>Smoothing of the masks' edges: "auto" (none on a software renderer, 4x multisampling on a GPU), "off", "2x", "4x".</summary>
        [JsonPropertyName("antialiasing")] public string Antialiasing { get; set; } = "auto";

        /// <summary>Vertical field of view of a real camera, degrees (webcams rarely say; most are about 45).</summary>
        [JsonPropertyName("cameraFieldOfView")] public double CameraFieldOfView { get; set; } = 45;

        /// <summary>The face detector model: a path, or a file name in the models folder scripts/setup.sh fills.</summary>
        [JsonPropertyName("faceDetectorModel")] public string FaceDetectorModel { get; set; } = "face_detection_full_range.tflite";

        /// <summary>The face mesh model, as <see cref="FaceDetectorModel"/>.</summary>
        [JsonPropertyName("faceMeshModel")] public string FaceMeshModel { get; set; } = "face_landmark.tflite";

        /// <summary>The face mesh's canonical face, as <see cref="FaceDetectorModel"/>.</summary>
        [JsonPropertyName("faceGeometryModel")] public string FaceGeometryModel { get; set; } = "face_geometry.binarypb";

        /// <summary>The person segmentation model for the background: a path, or a file name in the models folder scripts/setup.sh fills.</summary>
        [JsonPropertyName("personSegmentationModel")] public string PersonSegmentationModel { get; set; } = "selfie_segmentation.tflite";

        /// <summary>The same for pictures wider than tall, as <see cref="PersonSegmentationModel"/>.</summary>
        [JsonPropertyName("personSegmentationLandscapeModel")] public string PersonSegmentationLandscapeModel { get; set; } = "selfie_segmentation_landscape.tflite";

        /// <summary>What stands behind the person: "none", "blur", "picture" (<see cref="BackgroundPicture"/>) or "colour" (<see cref="BackgroundColour"/>).</summary>
        [JsonPropertyName("background")] public string Background { get; set; } = "none";

        /// <summary>How strongly a blurred background is blurred, 0 to 1.</summary>
        [JsonPropertyName("backgroundBlur")] public double BackgroundBlur { get; set; } = 0.5;

        /// <summary>The background picture: one that comes with the app ("studio", "sunset", "leaves") or a picture file (PNG, JPEG).</summary>
        [JsonPropertyName("backgroundPicture")] public string BackgroundPicture { get; set; } = "studio";

        /// <summary>The background colour, "#RRGGBB".</summary>
        [JsonPropertyName("backgroundColour")] public string BackgroundColour { get; set; } = "#1E8C4E";

        /// <summary>Skin smoothing on every face, 0 (off) to 1.</summary>
        [JsonPropertyName("smoothing")] public double Smoothing { get; set; }

        /// <summary>The most faces tracked at once.</summary>
        [JsonPropertyName("maxFaces")] public int MaxFaces { get; set; } = 8;

        /// <summary>Seconds of the countdown before a photo: 0 (off), 3 or 10; the start screen's self-timer control sets it.</summary>
        [JsonPropertyName("selfTimer")] public int SelfTimer { get; set; }

        /// <summary>How permission questions are answered: "ask" (the dialog), "grant all" (every permission granted at start, for scripted runs and demos), "deny all".</summary>
        [JsonPropertyName("permissions")] public string Permissions { get; set; } = "ask";
    }

    /// <summary>A setting whose value is never logged or shown.</summary>
    [AttributeUsage(AttributeTargets.Property)]
    public sealed class SecretAttribute : Attribute { }
}
