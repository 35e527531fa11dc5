using System;
using Platform.Hosting;
using Platform.Media;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// Runs the virtual camera output while it is switched on: to the device asked for, or to the
    /// first v4l2loopback device found when none is named, at the size asked for (the host fills it
    /// with its crop of the camera picture, <see cref="VirtualCameraFeed"/>). Without a device it
    /// says so in the log, once per switch-on, and nothing runs; an output that failed stays off
    /// until it is switched again. As an engine system it follows its settings each frame. Main thread.
    /// </summary>
    public sealed class VirtualCameraSwitch : IEngineSystem, IDisposable
    {
        readonly VirtualCameraFeed _feed;
        readonly EngineLog _log;
        readonly Func<string?> _findDevice;
        readonly Func<(int Width, int Height)> _size;
        readonly string _ffmpeg;
        readonly Func<long>? _nanos;
        bool _on;
        string? _device;
        (int Width, int Height) _running;

        /// <param name="findDevice">The first v4l2loopback device's path, or null when there is none.</param>
        /// <param name="size">The picture size to send (the "virtualCameraSize" setting).</param>
        /// <param name="nanos">The clock that paces the pictures; the stopwatch when null.</param>
        public VirtualCameraSwitch(VirtualCameraFeed feed, EngineLog log, Func<string?> findDevice, Func<(int Width, int Height)> size, string? ffmpeg = null, Func<long>? nanos = null)
        {
            _nanos = nanos;
            _feed = feed ?? throw new ArgumentNullException(nameof(feed));
            _log = log ?? throw new ArgumentNullException(nameof(log));
            _findDevice = findDevice ?? (() => null);
            _size = size ?? throw new ArgumentNullException(nameof(size));
            _ffmpeg = ffmpeg ?? FfmpegTools.Ffmpeg;
        }

        /// <summary>The running output; null while switched off or without a device.</summary>
        public VirtualCameraOutput? Output { get; private set; }

        /// <summary>Switches the output on or off; <paramref name="device"/> (empty: the first v4l2loopback device) changes where it goes.</summary>
        public void Apply(bool on, string device)
        {
            device ??= "";
            var size = on ? _size() : _running;
            if (on == _on && device == _device && size == _running) return;
            _on = on;
            _device = device;
            _running = size;
            Output?.Stop();
            Output = null;
            if (!on) return;
            var target = device.Length > 0 ? device : _findDevice();
            if (target == null)
            {
                _log.Warning("Virtual camera: no v4l2loopback device found; load the module (sudo modprobe v4l2loopback exclusive_caps=1 card_label=Mofeo) or set \"virtualCameraDevice\"");
                return;
            }
            Start(target, size);
        }

        // A method of its own: the sink's lambda captures the target, and a closure over a local of
        // Apply would be made at every call, also at each frame's call that returns at once.
        void Start(string target, (int Width, int Height) size)
        {
            var (width, height) = size;
            _feed.Width = width & ~1;
            _feed.Height = height & ~1;
            Output = new VirtualCameraOutput(_feed, () => VirtualCameraSink.Open(target, _ffmpeg), width, height, target, _log, _nanos);
            Output.Start();
        }

        /// <summary>What <see cref="IEngineSystem.Update"/> follows: the switch and the device, read every frame; null: only <see cref="Apply"/> switches.</summary>
        public Func<(bool On, string Device)> Setting { get; set; } = () => (false, "");

        /// <summary>Whether the pictures carry the watermark, read every frame; null: they do not.</summary>
        public Func<bool>? Watermark { get; set; }

        void IEngineSystem.Update()
        {
            _feed.Watermark = Watermark?.Invoke() ?? false;
            if (Setting == null) return;
            var (on, device) = Setting();
            Apply(on, device);
        }

        void IEngineSystem.Quit() => Dispose();

        public void Dispose()
        {
            Output?.Stop();
            Output = null;
            _on = false;
        }
    }
}
