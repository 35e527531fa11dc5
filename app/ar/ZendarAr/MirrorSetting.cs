using App.Boot;
using Platform.Render;
using Platform.Scene;
using Utils;

namespace ZendarAr
{
    /// <summary>
    /// Applies the "mirror" and "saveUnmirrored" settings to the AR camera every frame. The camera
    /// picture comes mirrored like a selfie camera's, so an unmirrored preview flips the whole
    /// picture (faces and masks together) back; photos and videos follow the preview unless
    /// "saveUnmirrored" keeps them the camera's own way round.
    /// </summary>
    public sealed class MirrorSetting : Component
    {
        public Camera camera;

        /// <summary>The settings read; the run's (<see cref="AppServices.Settings"/>) unless set.</summary>
        public AppSettings Settings;

        AppSettings _runSettings;

        public static void Apply(Camera camera, bool mirror, bool saveUnmirrored)
        {
            camera.FlipPicture = !mirror;
            camera.FlipRecorded = mirror && saveUnmirrored;
        }

        protected override void LateUpdate()
        {
            var settings = Settings ?? (_runSettings ??= AppServices.Of(this)?.Settings);
            if (settings != null && camera != null) Apply(camera, settings.Mirror, settings.SaveUnmirrored);
        }
    }
}
