using System.Collections.Generic;
using Lib.Pooling;

namespace Lib.Tests.DataFlow
{
    public class PoolTests
    {
        [Fact]
        public void Get_reuses_released_objects_reset_and_counts()
        {
            var made = 0;
            var pool = new Pool<List<int>>(() => { made++; return new List<int>(); }, l => l.Clear());
            var a = pool.Get();
            var b = pool.Get();
            var c = pool.Get();
            a.Add(1);
            var keep = a;
            pool.Release(ref a);
            pool.Release(ref b);

            Assert.Null(a);
            Assert.Equal("2/3", pool.Counter.ToString());
            var again = pool.Get();
            Assert.NotSame(keep, again); // last released comes back first
            Assert.Same(keep, pool.Get());
            Assert.Empty(keep);
            Assert.Equal(3, made);
        }

        [Fact]
        public void Dispose_destroys_stacked_objects_and_the_pool_stays_usable()
        {
            var destroyed = new List<string>();
            var pool = new Pool<string>(() => "new", _ => { }, s => destroyed.Add(s));
            var x = "x";
            var y = "y";
            pool.Release(ref x);
            pool.Release(ref y);

            pool.Dispose();

            Assert.Equal(new[] { "y", "x" }, destroyed);
            Assert.Equal("new", pool.Get());
        }

        [Fact]
        public void A_scoped_object_goes_back_when_the_scope_is_disposed()
        {
            var pool = new Pool<object>(() => new object(), _ => { });
            object inner;
            using (pool.GetScoped(out inner))
            {
                Assert.Equal(0, pool.Counter.Inactive);
            }
            Assert.Equal(1, pool.Counter.Inactive);
            Assert.Same(inner, pool.Get());
        }
    }
}
