using System.Linq;
using Platform.AR;
using Platform.AR.Synthetic;
using Platform.Hosting;

namespace Platform.Tests.Ar
{
    public class SyntheticCamerasTests
    {
        [Theory]
        [InlineData("synthetic", 1)]
        [InlineData(" Synthetic:2 ", 2)]
        [InlineData("synthetic:1", 1)]
        [InlineData("auto", 1)]
        [InlineData("", 1)]
        [InlineData(null, 1)]
        public void Known_settings_give_the_synthetic_camera_with_that_many_people(string setting, int people)
        {
            var log = new EngineLog();
            using var tracker = SyntheticCameras.Create(setting, seed: 3, log, threaded: false);
            var camera = Assert.IsType<SyntheticCamera>(tracker);
            Assert.Equal(people, camera.People);
            Assert.Equal(3, camera.Seed);
            Assert.Empty(log.Entries);
        }

        [Theory]
        [InlineData("webcam")]
        [InlineData("synthetic:3")]
        [InlineData("synthetic:x")]
        [InlineData("synthetic:")]
        public void Unknown_settings_fall_back_to_one_synthetic_person_with_a_warning(string setting)
        {
            Assert.False(SyntheticCameras.TryPeople(setting, out _));
            var log = new EngineLog();
            using var tracker = SyntheticCameras.Create(setting, log: log, threaded: false);
            Assert.Equal(1, Assert.IsType<SyntheticCamera>(tracker).People);
            var entry = Assert.Single(log.Entries);
            Assert.Equal(LogKind.Warning, entry.Kind);
            Assert.Contains(setting, entry.Text);
        }
    }
}
