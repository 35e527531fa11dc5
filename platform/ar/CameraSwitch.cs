using System;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.AR
{
    /// <summary>
    /// Changes the camera while the app runs: the tracker for the new camera setting replaces the
    /// driver's, the old one is closed, and the driver starts its faces afresh. The switch owns the
    /// tracker it runs.
    /// </summary>
    public sealed class CameraSwitch : IDisposable
    {
        readonly ArDriver _driver;
        readonly Func<string, IFaceTracker> _open;
        readonly Func<string, string> _refusal;
        readonly EngineLog _log;

        /// <param name="open">Makes the tracker for a camera setting; it must not block (a real camera opens on its worker).</param>
        /// <param name="refusal">Why a camera setting cannot be switched to (a picture too large), before anything is opened; null: none is refused.</param>
        public CameraSwitch(ArDriver driver, Func<string, IFaceTracker> open, string setting, EngineLog log = null, Func<string, string> refusal = null)
        {
            _driver = driver ?? throw new ArgumentNullException(nameof(driver));
            _open = open ?? throw new ArgumentNullException(nameof(open));
            _refusal = refusal ?? (_ => null);
            _log = log;
            Setting = setting ?? "";
        }

        /// <summary>The camera setting in use.</summary>
        public string Setting { get; private set; }

        public IFaceTracker Tracker => _driver.Tracker;

        /// <summary>Raised after a switch, with the new setting.</summary>
        public event Action<string> Switched;

        /// <summary>Why <paramref name="setting"/> would be refused by <see cref="Switch"/>, or null.</summary>
        public string Refusal(string setting) => _refusal(setting ?? "");

        /// <summary>
        /// Runs the camera <paramref name="setting"/> names from the next frame on; false, with the reason
        /// logged, when it is refused: the camera in use stays.
        /// </summary>
        public bool Switch(string setting)
        {
            setting ??= "";
            var refused = Refusal(setting);
            if (refused != null)
            {
                _log?.Warning("Camera \"" + LogText.Escape(setting) + "\" is not used: " + LogText.Escape(refused) + "; the camera in use stays.");
                return false;
            }
            var next = _open(setting);
            var old = _driver.Tracker;
            _driver.Tracker = next;
            Setting = setting;
            if (!ReferenceEquals(old, next)) old?.Dispose();
            _log?.Log("Camera switched to \"" + LogText.Escape(setting) + "\": " + LogText.Escape(next?.Name ?? "none"));
            Switched?.Invoke(setting);
            return true;
        }

        public void Dispose()
        {
            _driver.Tracker?.Dispose();
            _driver.Tracker = null;
        }
    }
}
