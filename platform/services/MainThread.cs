using System;
using System.Threading.Tasks;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>
    /// Getting back to the engine's main thread from other threads. Posted actions run during the
    /// next update of the running engine's <see cref="MainThreadSystem"/>.
    /// </summary>
    public static class MainThread
    {
        /// <summary>True on the thread that runs the engine's frames.</summary>
        public static bool IsCurrent
        {
            get
            {
                var system = MainThreadSystem.Active;
                return system != null && system.ThreadId == Environment.CurrentManagedThreadId;
            }
        }

        /// <summary>Queues <paramref name="action"/> for the main thread; callable from any thread.</summary>
        public static void Post(Action action)
        {
            var system = MainThreadSystem.Active
                ?? throw new InvalidOperationException("No engine drains the main-thread queue; call PlatformServices.Install at start-up.");
            system.Post(action);
        }

        /// <summary>
        /// Runs <paramref name="work"/> on a pool thread and hands its result to <paramref name="onDone"/>,
        /// or its exception to <paramref name="onError"/> (logged when there is none), on the main
        /// thread of <paramref name="engine"/> (the current engine when null). Call on the main thread.
        /// </summary>
        public static Task RunInBackground<T>(Func<T> work, Action<T> onDone, Action<Exception> onError = null, Engine engine = null)
        {
            ArgumentNullException.ThrowIfNull(work);
            var e = ServiceSystem.Require(engine);
            var queue = MainThreadSystem.Of(e);
            return Task.Run(() =>
            {
                T result;
                try
                {
                    result = work();
                }
                catch (Exception error)
                {
                    queue.Post(() =>
                    {
                        if (onError != null) onError(error);
                        else e.Log.Exception(error);
                    });
                    return;
                }
                queue.Post(() => onDone?.Invoke(result));
            });
        }
    }
}
