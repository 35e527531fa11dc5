using System;
using System.IO;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Input;
using Platform.Scene;

namespace Platform.Tests.Hosting
{
    public class HeadlessDriverTests
    {
        sealed class Thrower : IEngineSystem
        {
            public Exception Next;

            public void Update()
            {
                var e = Next;
                Next = null;
                if (e != null) throw e;
            }
        }

        [Fact]
        public void RunUntil_runs_frames_until_the_condition_holds_and_no_further()
        {
            using var driver = new HeadlessDriver();
            driver.RunUntil(() => driver.Engine.Clock.FrameCount >= 5, 30, "five frames");

            Assert.Equal(5, driver.Engine.Clock.FrameCount);
            Assert.True(driver.TryRunUntil(() => true, 30));
            Assert.Equal(5, driver.Engine.Clock.FrameCount);
        }

        [Fact]
        public void RunUntil_fails_with_the_description_when_the_condition_never_holds()
        {
            using var driver = new HeadlessDriver();

            var e = Assert.Throws<TimeoutException>(() => driver.RunUntil(() => false, 0.05, "the door opens"));

            Assert.Contains("the door opens", e.Message);
            Assert.False(driver.TryRunUntil(() => false, 0.05));
            Assert.True(driver.Engine.Clock.FrameCount > 0, "frames ran while waiting");
        }

        [Fact]
        public void Disposing_fails_on_a_logged_exception_the_test_did_not_expect_and_names_it()
        {
            var driver = new HeadlessDriver();
            var thrower = new Thrower { Next = new InvalidOperationException("the lid came off") };
            driver.Engine.AddSystem(thrower);
            driver.Frame();

            var e = Assert.Throws<UnexpectedLoggedException>(driver.Dispose);

            Assert.Contains("the lid came off", e.Message);
            Assert.IsType<InvalidOperationException>(Assert.Single(e.Entries).Exception);
            Assert.Null(Engine.Current);
        }

        public static TheoryData<string> Declarations => new TheoryData<string> { "type", "type and message", "predicate" };

        [Theory]
        [MemberData(nameof(Declarations))]
        public void Exceptions_declared_expected_pass_and_others_still_fail(string declaration)
        {
            var driver = new HeadlessDriver();
            if (declaration == "type") driver.ExpectException<InvalidOperationException>();
            if (declaration == "type and message") driver.ExpectException<InvalidOperationException>("expected");
            if (declaration == "predicate") driver.ExpectExceptions(entry => entry.Text.Contains("expected"));
            var thrower = new Thrower();
            driver.Engine.AddSystem(thrower);
            thrower.Next = new InvalidOperationException("expected");
            driver.Frame();
            Assert.Empty(driver.UnexpectedExceptions);

            thrower.Next = new FormatException("not this one");
            driver.Frame();

            var e = Assert.Throws<UnexpectedLoggedException>(driver.Dispose);
            Assert.IsType<FormatException>(Assert.Single(e.Entries).Exception);
        }

        [Fact]
        public void Disposing_the_driver_forgets_the_engine_its_scene_and_its_input()
        {
            var driver = new HeadlessDriver();
            Assert.Same(driver.Scene, SceneSystem.Current);
            Assert.Same(driver.Input, InputState.Current);

            driver.Dispose();

            Assert.Null(Engine.Current);
            Assert.Null(Host.Loop);
            Assert.Null(SceneSystem.Current);
            Assert.Null(InputState.Current);
            Assert.Throws<InvalidOperationException>(() => new SceneObject("after the run"));
        }
    }
}
