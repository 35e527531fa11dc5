using System;
using Lib.DataFlow;
using Lib.Hosting;

namespace Lib.Async
{
    /// <summary>
    /// Receives the host loop's callbacks and publishes the scheduler channels. Within a frame:
    /// per fixed step "PhysicsTime", "Physics" (then "Fixed Update"); then "Update Time", "Update";
    /// "Logic" when its period has passed; "LateUpdate"; "Render".
    /// </summary>
    public sealed class ScheduleRunner : IFrameCallbacks
    {
        static ScheduleRunner? _instance;

        readonly IHostLoop _host;
        readonly IHostRoot _root;
        readonly IPub _update, _render, _lateUpdate, _fixedUpdate, _fixedUpdateChannel;
        readonly IPub<float> _updateTime, _fixedUpdateTime;
        readonly IDisposable _dispose;
        bool _completed;

        internal static ScheduleRunner? Instance => _instance;

        internal static bool TryInit(ScheduleSettings? settings)
        {
            if (_instance != null) return false;
            _instance = new ScheduleRunner(Host.InstalledLoop, settings ?? new ScheduleSettings());
            return true;
        }

        ScheduleRunner(IHostLoop host, ScheduleSettings settings)
        {
            _host = host;
            host.OnAppQuit(_Dispose);
            _root = host.CreateRoot("Schedulers", this);
            _dispose = React.Scope(out var scope);
            Sch.Scope = scope;
            Sch.Logic = StartSch("Logic", settings.Logic, scope);
            Sch.Update = StartSch("Update", out _update, scope);
            Sch.Render = StartSch("Render", out _render, scope);
            Sch.LateUpdate = StartSch("LateUpdate", out _lateUpdate, scope);
            Sch.UpdateTime = StartSchTime("Update Time", out _updateTime, scope);
            Sch.FixedUpdate = StartSch("Fixed Update", out _fixedUpdateChannel, scope);
            Sch.Physics = StartSch("Physics", out _fixedUpdate, scope);
            Sch.PhysicsTime = StartSchTime("PhysicsTime", out _fixedUpdateTime, scope);
            var errors = new Subject<Exception>(scope);
            SchPub.PubError = errors;
            Sch.OnError = errors;
        }

        static SchBase StartSch(string name, out IPub pub, IScope scope) => new SchBase(name, out pub, scope);

        static SchBase<float> StartSchTime(string name, out IPub<float> pub, IScope scope) =>
            new SchBase<float>(name, out pub, scope);

        SchBase StartSch(string name, float period, IScope scope)
        {
            var channel = new SchBase(name, out var pub, scope);
            // The ticker publishes once per elapsed period; the host timer is the reused wait object.
            _root.StartTimer(period, pub.Next);
            return channel;
        }

        public void OnFrameUpdate()
        {
            _updateTime.Next(_host.FrameTime);
            _update.Next();
        }

        public void OnFixedStep()
        {
            _fixedUpdateTime.Next(_host.FixedTime);
            _fixedUpdate.Next();
            _fixedUpdateChannel.Next();
        }

        public void OnLateUpdate() => _lateUpdate.Next();

        public void OnRenderDone() => _render.Next();

        void _Dispose()
        {
            if (_completed) return;
            _completed = true;
            _host.RemoveAppQuit(_Dispose);
            _root.StopTimers();
            _dispose.Dispose();
            _root.Destroy();
            if (_instance == this) _instance = null;
        }

        /// <summary>Ends the runtime as at app quit (used by hosts that restart it, and by tests).</summary>
        public static void Shutdown() => _instance?._Dispose();
    }
}
