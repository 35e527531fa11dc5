using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Threading;

namespace Tracking.Camera
{
    /// <summary>
    /// Finds the first working webcam: tries /dev/video0, /dev/video1, … in number order and keeps
    /// the first that opens and sends a picture. USB cameras also create metadata nodes, which do
    /// not open as cameras and are skipped. Each try runs on its own thread and is given up after
    /// <see cref="PROBE_SECONDS"/>, so a driver that hangs cannot hold up the search for long; the
    /// whole search still blocks, so call it on a worker.
    /// </summary>
    public static class WebcamFinder
    {
        public const string DEVICE_FOLDER = "/dev";
        public const double PROBE_SECONDS = 5;
        const string DEVICE_PREFIX = "video";

        /// <summary>The video devices in <paramref name="deviceFolder"/> ("…/video0", "…/video2", "…/video10"), in number order.</summary>
        public static IReadOnlyList<string> ListDevices(string deviceFolder = DEVICE_FOLDER)
        {
            var found = new List<(int Number, string Path)>();
            try
            {
                foreach (var path in Directory.EnumerateFileSystemEntries(deviceFolder, DEVICE_PREFIX + "*"))
                {
                    var name = Path.GetFileName(path);
                    if (name.Length == DEVICE_PREFIX.Length) continue;
                    if (!int.TryParse(name.AsSpan(DEVICE_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) continue;
                    if (Directory.Exists(path)) continue;
                    found.Add((number, path));
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException)
            {
                // No readable device folder: no webcams.
            }
            found.Sort((a, b) => a.Number.CompareTo(b.Number));
            var paths = new List<string>(found.Count);
            foreach (var device in found) paths.Add(device.Path);
            return paths;
        }

        /// <summary>The first webcam that opens and sends a picture, opened with <paramref name="request"/>; null when there is none.</summary>
        public static WebcamSource? FindFirst(string deviceFolder = DEVICE_FOLDER, WebcamRequest? request = null)
            => FindFirst(out _, deviceFolder, request);

        /// <summary>As <see cref="FindFirst(string, WebcamRequest)"/>; when none is found <paramref name="error"/> says what was tried.</summary>
        public static WebcamSource? FindFirst(out string? error, string deviceFolder = DEVICE_FOLDER, WebcamRequest? request = null)
        {
            var devices = ListDevices(deviceFolder);
            if (devices.Count == 0)
            {
                error = "no webcam found: there is no video device in " + deviceFolder;
                return null;
            }
            foreach (var device in devices)
            {
                var source = Probe(device, request);
                if (source != null)
                {
                    error = null;
                    return source;
                }
            }
            error = "no webcam found: none of " + string.Join(", ", devices) + " sent a picture";
            return null;
        }

        static WebcamSource? Probe(string device, WebcamRequest? request)
        {
            var gate = new object();
            WebcamSource? result = null;
            bool finished = false;
            bool abandoned = false;
            var thread = new Thread(() =>
            {
                WebcamSource? source = null;
                try { source = WebcamSource.Open(device, out _, request); }
                catch (Exception)
                {
                    // An exception on this thread would end the process; the device just does not count.
                }
                finally
                {
                    lock (gate)
                    {
                        finished = true;
                        if (abandoned) source?.Dispose();
                        else result = source;
                    }
                }
            })
            { IsBackground = true, Name = "webcam probe " + device };
            thread.Start();
            thread.Join(TimeSpan.FromSeconds(PROBE_SECONDS));
            lock (gate)
            {
                if (!finished) abandoned = true;
                return result;
            }
        }
    }
}
