using System;
using System.Collections.Generic;
using Lib;
using Lib.Async;
using Lib.DataFlow;
using Lib.Utility;
using Platform.Hosting;
using Platform.Scene;
using Unknown;

namespace Platform.Tests.Scene
{
    public class SceneHelperTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        public void Dispose() => _driver.Dispose();

        sealed class Marker : Component
        {
            public int Disables;
            protected override void OnDisable() => Disables++;
        }

        [Fact]
        public void ActivateScope_shows_the_object_for_the_life_of_the_scope()
        {
            var o = new SceneObject("o");
            o.SetActive(false);
            var d = React.Scope(out var scope);

            o.ActivateScope(scope);
            Assert.True(o.ActiveSelf);
            d.Dispose();
            Assert.False(o.ActiveSelf);

            var ended = new ScopeStack();
            ended.Dispose();
            var m = o.AddComponent(new Marker());
            o.ActivateScope(ended);
            Assert.False(o.ActiveSelf);
        }

        [Fact]
        public void ActivateScope_leaves_a_destroyed_object_alone_and_hides_once()
        {
            var o = new SceneObject("o");
            var handle = o.ActivateScope();
            var m = o.AddComponent(new Marker());
            handle.Dispose();
            o.SetActive(true);
            handle.Dispose();
            Assert.True(o.ActiveSelf);
            Assert.Equal(1, m.Disables);

            var gone = new SceneObject("gone");
            var d = React.Scope(out var scope);
            gone.ActivateScope(scope);
            gone.Destroy();
            d.Dispose();
        }

        [Fact]
        public void Spawned_objects_are_hidden_then_released_and_reused()
        {
            var templateObj = new SceneObject("template");
            templateObj.SetActive(false);
            var template = templateObj.AddComponent(new Marker());
            var mapDispose = React.Scope(out var mapScope);
            var map = PoolUtils.PoolMap<string, Marker>(mapScope, _ => template);
            var parentA = new SceneObject("a");
            var parentB = new SceneObject("b");

            var d1 = React.Scope(out var s1);
            var first = PoolUtils.Spawn(map, "k", s1, parentA);
            Assert.True(first.Owner.ActiveInHierarchy);
            Assert.Same(parentA, first.Owner.Parent);
            first.Owner.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 5);
            d1.Dispose();
            Assert.False(first.Owner.ActiveSelf);

            var d2 = React.Scope(out var s2);
            var again = PoolUtils.Spawn(map, "k", s2, parentB);
            Assert.Same(first, again);
            Assert.Same(parentB, again.Owner.Parent);
            Assert.Equal(System.Numerics.Vector3.Zero, again.Owner.Transform.LocalPosition);
            d2.Dispose();

            mapDispose.Dispose();
            Assert.True(first.Owner.IsDestroyed);
            Assert.False(templateObj.IsDestroyed);
        }

        [Fact]
        public void PoolMap_makes_one_pool_per_key()
        {
            var made = new List<string>();
            var d = React.Scope(out var scope);
            var map = new PoolMap<string, object>(k =>
            {
                made.Add(k);
                return new Lib.Pooling.Pool<object>(() => new object(), _ => { });
            }, scope);
            var x = map.Get("a");
            map.Release("a", ref x);
            map.Get("a");
            map.Get("b");
            Assert.Equal(new[] { "a", "b" }, made);
        }

        [Fact]
        public void GizmosHolder_publishes_when_the_overlay_is_drawn()
        {
            Sch.TryInit();
            var o = new SceneObject("gizmos");
            var holder = o.AddComponent(new GizmosHolder());
            _driver.Scene.DrawGizmos();
            var d = React.Scope(out var scope);
            var (pub, sub) = React.PubSub(scope);
            var count = 0;
            sub.OnNext(() => count++, scope);
            holder.Init(pub, null);
            _driver.Scene.DrawGizmos();
            Assert.Equal(1, count);
        }
    }
}
