using System;

namespace Platform.Hosting
{
    /// <summary>Drives an engine by hand: a test decides each frame's clock and fixed steps.</summary>
    public sealed class HeadlessDriver : IDisposable
    {
        public const float DEFAULT_FRAME = 1f / 60f;

        public HeadlessDriver(Engine engine = null)
        {
            Engine = (engine ?? new Engine()).Install();
            Scene = new Platform.Scene.SceneSystem(Engine);
            Input = new Platform.Input.InputState(Engine);
            Text = new Platform.Input.TextInput(Engine);
        }

        public Engine Engine { get; }
        public Platform.Scene.SceneSystem Scene { get; }
        public Platform.Input.InputState Input { get; }
        public Platform.Input.TextInput Text { get; }

        /// <summary>One frame, <paramref name="deltaTime"/> seconds after the previous one.</summary>
        public void Frame(float deltaTime = DEFAULT_FRAME, int fixedSteps = 0) => Engine.RunFrame(deltaTime, fixedSteps);

        /// <summary>One frame whose clock reads <paramref name="time"/>.</summary>
        public void FrameAt(float time, int fixedSteps = 0) => Engine.RunFrame(time - Engine.Clock.FrameTime, fixedSteps);

        public void Frames(int count, float deltaTime = DEFAULT_FRAME)
        {
            for (var i = 0; i < count; i++) Frame(deltaTime);
        }

        /// <summary>Runs frames of <paramref name="deltaTime"/> until <paramref name="seconds"/> have passed.</summary>
        public void Run(float seconds, float deltaTime = DEFAULT_FRAME)
        {
            var end = Engine.Clock.FrameTime + seconds;
            while (Engine.Clock.FrameTime < end - 1e-6f) Frame(deltaTime);
        }

        public void Dispose() => Engine.Dispose();
    }
}
