using System;

namespace Lib.Hosting
{
    /// <summary>
    /// What the runtime needs of the host's frame loop. Every callback comes on the host's main
    /// thread; within a frame: fixed steps, per-frame update, timer checks, late update, render done.
    /// </summary>
    public interface IHostLoop
    {
        /// <summary>Frame clock: seconds since the app started, fixed for the whole frame.</summary>
        float FrameTime { get; }

        /// <summary>Fixed-step clock, in seconds.</summary>
        float FixedTime { get; }

        /// <summary>Makes a root object that survives scene changes and receives the frame callbacks.</summary>
        IHostRoot CreateRoot(string name, IFrameCallbacks callbacks);

        /// <summary>Registers a callback for the moment the app is about to end.</summary>
        void OnAppQuit(Action onQuit);

        void RemoveAppQuit(Action onQuit);
    }

    /// <summary>Frame callbacks of a root object.</summary>
    public interface IFrameCallbacks
    {
        void OnFrameUpdate();
        void OnLateUpdate();
        void OnFixedStep();
        void OnRenderDone();
    }

    /// <summary>A root object of the host, owner of timer routines.</summary>
    public interface IHostRoot
    {
        /// <summary>
        /// Starts a repeating timer: <paramref name="onElapsed"/> runs at the first timer check (once
        /// per frame, after the per-frame update) at which <paramref name="period"/> seconds of host
        /// time have passed since the start or the previous run.
        /// </summary>
        IDisposable StartTimer(float period, Action onElapsed);

        /// <summary>Stops every timer started on this object.</summary>
        void StopTimers();

        void Destroy();
    }
}
