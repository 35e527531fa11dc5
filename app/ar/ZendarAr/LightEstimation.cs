/*
 * Copies brightness, colour temperature and colour correction from each camera frame's light
 * estimate onto the Light beside this component, listening only while it is enabled.
 */
using Platform.AR;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>Lights the masks like the room: the light on this object follows the camera's light estimate.</summary>
    public sealed class LightEstimation : Component
    {
        public ArCameraManager arCameraManager;
        public Light currentLight;

        /// <summary>
        /// Replaces whatever was assigned to currentLight, so the light has to sit on this same
        /// object.
        /// </summary>
        protected override void Start() => currentLight = GetComponent<Light>();

        protected override void OnEnable()
        {
            if (arCameraManager != null) arCameraManager.FrameReceived += FrameChanged;
        }

        protected override void OnDisable()
        {
            // Must mirror OnEnable: a handler left behind would go on changing the light while
            // disabled, and the next enable would add a second one.
            if (arCameraManager != null) arCameraManager.FrameReceived -= FrameChanged;
        }

        // A missing estimate leaves its light property as it was.
        void FrameChanged(ArCameraFrame frame)
        {
            // Frames that arrive before Start has found the light are dropped here.
            if (currentLight == null) return;
            var estimate = frame.Light;
            if (estimate.AverageBrightness.HasValue) currentLight.Intensity = estimate.AverageBrightness.Value;
            if (estimate.AverageColorTemperature.HasValue) currentLight.ColorTemperature = estimate.AverageColorTemperature.Value;
            if (estimate.ColorCorrection.HasValue) currentLight.Color = estimate.ColorCorrection.Value;
        }

        protected override void RemapReferences(CloneMap map)
        {
            arCameraManager = map.Map(arCameraManager);
            currentLight = map.Map(currentLight);
        }
    }
}
