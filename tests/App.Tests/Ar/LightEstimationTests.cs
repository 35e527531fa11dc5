using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr;

namespace App.Tests.Ar
{
    public class LightEstimationTests : ArFixture
    {
        static readonly Color CORRECTION = new Color(0.9f, 0.8f, 0.7f);

        readonly ArCameraManager _camera;
        readonly Light _light;
        readonly LightEstimation _estimation;

        public LightEstimationTests()
        {
            _camera = new SceneObject("AR Camera").AddComponent<ArCameraManager>();
            var lightObject = new SceneObject("Light");
            _light = lightObject.AddComponent<Light>();
            _estimation = lightObject.AddComponent(new LightEstimation { arCameraManager = _camera });
            Driver.Frame();
        }

        void Send(float? brightness, float? temperature, bool withCorrection) =>
            _camera.RaiseFrame(new ArCameraFrame(new LightEstimate(brightness, temperature, withCorrection ? CORRECTION : null), 1));

        [Theory]
        [InlineData(0.25f, null, false)]
        [InlineData(null, 4000f, false)]
        [InlineData(null, null, true)]
        [InlineData(0.6f, 3200f, true)]
        [InlineData(null, null, false)]
        public void Each_estimate_in_a_frame_sets_its_light_property_and_only_that(float? brightness, float? temperature, bool withCorrection)
        {
            Send(brightness, temperature, withCorrection);

            Assert.Same(_light, _estimation.currentLight);
            Assert.Equal(brightness ?? 1f, _light.Intensity);
            Assert.Equal(temperature ?? 6500f, _light.ColorTemperature);
            Assert.Equal(withCorrection ? CORRECTION : Color.White, _light.Color);
        }

        [Fact]
        public void Frames_received_while_disabled_are_ignored()
        {
            _estimation.Enabled = false;
            Send(0.1f, 2000f, true);
            Assert.Equal(1f, _light.Intensity);

            _estimation.Enabled = true;
            Send(0.3f, null, false);
            Assert.Equal(0.3f, _light.Intensity);
        }
    }
}
