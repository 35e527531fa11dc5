using System;
using System.Runtime.InteropServices;
using Platform.Hosting;

namespace Desktop.Window
{
    /// <summary>
    /// SIGTERM and SIGINT ask the app to quit at the end of its frame, as the window's close button
    /// does, so it ends in order. A second signal while that quit is under way ends the process at once.
    /// </summary>
    internal sealed class QuitSignals : IDisposable
    {
        readonly PosixSignalRegistration[] _registrations;
        int _received;

        QuitSignals(Engine engine)
        {
            _registrations = new[]
            {
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => OnSignal(engine, context)),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, context => OnSignal(engine, context)),
            };
        }

        public static QuitSignals Install(Engine engine) => new QuitSignals(engine);

        void OnSignal(Engine engine, PosixSignalContext context)
        {
            if (System.Threading.Interlocked.Increment(ref _received) > 1) return;
            context.Cancel = true;
            Console.Error.WriteLine("Mofeo: " + context.Signal + " received; quitting.");
            engine.RequestQuit();
        }

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
