using System;
using System.Collections.Generic;
using Platform.Hosting;
using Platform.Scene;

namespace Platform.Tests.Scene
{
    public class LifecycleTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        static readonly List<string> Calls = new List<string>();

        public LifecycleTests() => Calls.Clear();
        public void Dispose() => _driver.Dispose();

        sealed class Probe : Component
        {
            public string Tag = "p";
            void Rec(string what) => Calls.Add(Tag + "." + what);
            protected override void Awake() => Rec("awake");
            protected override void OnEnable() => Rec("enable");
            protected override void Start() => Rec("start");
            protected override void Update() => Rec("update");
            protected override void LateUpdate() => Rec("late");
            protected override void FixedUpdate() => Rec("fixed");
            protected override void OnDisable() => Rec("disable");
            protected override void OnDestroy() => Rec("destroy");
            protected override void OnApplicationFocus(bool f) => Rec("focus " + f);
            protected override void OnApplicationPause(bool p) => Rec("pause " + p);
            protected override void OnApplicationQuit() => Rec("quit");
        }

        [Fact]
        public void Hooks_run_in_the_documented_order()
        {
            var o = new SceneObject("o");
            o.AddComponent(new Probe());
            _driver.Frame(fixedSteps: 1);
            _driver.Engine.SetFocus(false);
            _driver.Engine.SetPaused(true);
            o.Destroy();
            _driver.Frame();

            Assert.Equal(new[]
            {
                "p.awake", "p.enable",
                // the first fixed step of the frame comes before Start: only started components get it
                "p.start", "p.update", "p.late",
                "p.focus False", "p.pause True",
                "p.disable", "p.destroy",
            }, Calls);
            Assert.True(o.IsDestroyed);
        }

        [Fact]
        public void Inactive_parents_hold_back_awake_until_activation_in_hierarchy()
        {
            var parent = new SceneObject("parent");
            parent.SetActive(false);
            var child = new SceneObject("child", parent);
            child.AddComponent(new Probe { Tag = "c" });
            _driver.Frame();
            Assert.Empty(Calls);
            Assert.True(child.ActiveSelf);
            Assert.False(child.ActiveInHierarchy);

            parent.SetActive(true);
            _driver.Frame();
            parent.SetActive(false);
            parent.SetActive(false);
            _driver.Frame();
            parent.SetActive(true);

            Assert.Equal(new[] { "c.awake", "c.enable", "c.start", "c.update", "c.late", "c.disable", "c.enable" }, Calls);
        }

        [Fact]
        public void Disabling_a_component_stops_its_updates_and_enabling_resumes_them()
        {
            var o = new SceneObject("o");
            var p = o.AddComponent(new Probe());
            _driver.Frame();
            Calls.Clear();
            p.Enabled = false;
            _driver.Frame();
            p.Enabled = true;
            _driver.Frame();
            Assert.Equal(new[] { "p.disable", "p.enable", "p.update", "p.late" }, Calls);
        }

        [Fact]
        public void A_throwing_hook_is_logged_and_the_others_still_run()
        {
            _driver.ExpectException<InvalidOperationException>("awake").ExpectException<InvalidOperationException>("update");
            var o = new SceneObject("o");
            o.AddComponent(new Thrower());
            o.AddComponent(new Probe());
            _driver.Frame();
            Assert.Contains("p.update", Calls);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Exception);
        }

        sealed class Thrower : Component
        {
            protected override void Awake() => throw new InvalidOperationException("awake");
            protected override void Update() => throw new InvalidOperationException("update");
        }

        sealed class Holder : Component
        {
            public SceneObject Target;
            public Probe Other;
            protected override void RemapReferences(CloneMap map)
            {
                Target = map.Map(Target);
                Other = map.Map(Other);
            }
        }

        [Fact]
        public void Clone_copies_components_and_children_and_remaps_inner_references()
        {
            var outside = new SceneObject("outside");
            var template = new SceneObject("template");
            template.SetActive(false);
            var inner = new SceneObject("inner", template);
            inner.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
            var probe = inner.AddComponent(new Probe { Tag = "t" });
            var holder = template.AddComponent(new Holder { Target = inner, Other = probe });
            var holderOutside = template.AddComponent(new Holder { Target = outside });

            var copy = template.Clone(outside, "copy");
            var copyInner = copy.Find("inner");
            var copyHolder = copy.GetComponent<Holder>();

            Assert.NotSame(inner, copyInner);
            Assert.Same(copyInner, copyHolder.Target);
            Assert.Same(copyInner.GetComponent<Probe>(), copyHolder.Other);
            Assert.Equal("t", copyHolder.Other.Tag);
            Assert.Same(outside, ((Holder)copy.Components[1]).Target);
            Assert.Equal(inner.Transform.LocalPosition, copyInner.Transform.LocalPosition);
            Assert.False(copy.ActiveSelf);
            Assert.Same(outside, copy.Parent);
            Assert.Same(copy, outside.Find("copy"));
            Assert.Empty(Calls);
        }

        [Fact]
        public void Reload_keeps_only_persistent_roots()
        {
            var keep = new SceneObject("Schedulers");
            keep.MarkPersistent();
            var drop = new SceneObject("Canvas");
            _driver.Scene.Reload();
            Assert.Same(keep, _driver.Scene.Find("Schedulers"));
            Assert.Null(_driver.Scene.Find("Canvas"));
            Assert.True(drop.IsDestroyed);
        }
    }
}
