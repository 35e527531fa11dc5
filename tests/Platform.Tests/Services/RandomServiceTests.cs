using System;
using System.Linq;
using Platform.Services;

namespace Platform.Tests.Services
{
    public class RandomServiceTests
    {
        [Fact]
        public void Equal_seeds_give_equal_sequences_of_floats_and_ids()
        {
            var a = new RandomService(7);
            var b = new RandomService(7);

            Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Float()), Enumerable.Range(0, 5).Select(_ => b.Float()));
            Assert.Equal(a.NewId(), b.NewId());
            Assert.NotEqual(a.NewId(), new RandomService(8).NewId());
        }

        [Fact]
        public void Ids_are_version_4_guids_and_floats_stay_in_their_interval()
        {
            var random = new RandomService(1);
            for (var i = 0; i < 1000; i++)
            {
                var id = random.NewId().ToString("D");
                Assert.Equal('4', id[14]);
                Assert.Contains(id[19], "89ab");

                var f = random.Float();
                Assert.InRange(f, 0f, 0.99999994f);
                Assert.InRange(random.FloatInclusive(), 0f, 1f);
                Assert.InRange(random.Range(-2f, 3f), -2f, 3f);
            }
        }
    }
}
