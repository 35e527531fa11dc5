using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Testing;

namespace Desktop.Tests.Recording
{
    /// <summary>
    /// A private PulseAudio server whose default source is the monitor of a null sink called "mic":
    /// whatever is played into that sink is what a program hears as its microphone. Started with
    /// a speaker, a second null sink "speaker" is the default sink: what a program plays can be
    /// recorded from its monitor (<see cref="RecordSpeaker"/>). Lives in a temporary folder (its
    /// runtime folder and home); children get its environment through <see cref="Apply"/>.
    /// </summary>
    internal sealed class PulseSession : IDisposable
    {
        public const string SINK = "mic";
        public const string SPEAKER = "speaker";
        public static readonly string[] TOOLS = { "pulseaudio", "pactl", "paplay", "espeak-ng" };
        public static readonly string[] SPEAKER_TOOLS = { "pulseaudio", "pactl", "paplay", "parecord", "espeak-ng" };

        readonly TempFolder _folder;
        readonly int _pid;

        PulseSession(TempFolder folder, int pid)
        {
            _folder = folder;
            _pid = pid;
        }

        public string RuntimeFolder => _folder.File("run");
        public string Home => _folder.File("home");
        public string Cookie => Path.Combine(Home, ".config", "pulse", "cookie");

        /// <summary>Gives a child process this server: its runtime folder and cookie.</summary>
        public void Apply(ProcessStartInfo info)
        {
            info.Environment["XDG_RUNTIME_DIR"] = RuntimeFolder;
            info.Environment["HOME"] = Home;
            info.Environment["PULSE_COOKIE"] = Cookie;
            info.Environment.Remove("PULSE_SERVER");
        }

        public static PulseSession Start(bool speaker = false)
        {
            var folder = new TempFolder();
            var runtime = Directory.CreateDirectory(folder.File("run"));
            Directory.CreateDirectory(folder.File("home"));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var session = new PulseSession(folder, 0);
            Tools.Check("pulseaudio", session.Apply, "-D", "--exit-idle-time=-1", "--system=false");
            var pidFile = Path.Combine(runtime.FullName, "pulse", "pid");
            var pid = int.Parse(File.ReadAllText(pidFile).Trim());
            session = new PulseSession(folder, pid);
            try
            {
                Tools.Check("pactl", session.Apply, "load-module", "module-null-sink", "sink_name=" + SINK);
                Tools.Check("pactl", session.Apply, "set-default-source", SINK + ".monitor");
                if (speaker)
                {
                    Tools.Check("pactl", session.Apply, "load-module", "module-null-sink", "sink_name=" + SPEAKER);
                    Tools.Check("pactl", session.Apply, "set-default-sink", SPEAKER);
                }
                // A sink that suspends when idle refuses new recording streams while it switches.
                Tools.Run("pactl", session.Apply, "unload-module", "module-suspend-on-idle");
            }
            catch
            {
                session.Dispose();
                throw;
            }
            return session;
        }

        /// <summary>Writes <paramref name="text"/> spoken to a WAV file.</summary>
        public static string Speech(string folder, string text)
        {
            var path = Path.Combine(folder, "speech.wav");
            Tools.Check("espeak-ng", null, "-w", path, text);
            return path;
        }

        /// <summary>Records what is played into the "speaker" sink to <paramref name="wav"/> (44100 Hz, mono) until disposed.</summary>
        public IDisposable RecordSpeaker(string wav)
        {
            var info = new ProcessStartInfo("parecord") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-d", SPEAKER + ".monitor", "--rate=44100", "--channels=1", "--file-format=wav", wav }) info.ArgumentList.Add(a);
            Apply(info);
            return new Recorder(Process.Start(info));
        }

        sealed class Recorder : IDisposable
        {
            readonly Process _process;

            public Recorder(Process process) => _process = process;

            public void Dispose()
            {
                try
                {
                    // Interrupted, it completes the file's header.
                    if (!_process.HasExited) Tools.Run("kill", "-INT", _process.Id.ToString());
                    if (!_process.WaitForExit(5000)) _process.Kill();
                }
                catch (InvalidOperationException) { }
                _process.Dispose();
            }
        }

        /// <summary>
        /// Plays <paramref name="wav"/> into the "mic" sink over and over until disposed. With a low
        /// latency the sink's monitor delivers sound as it plays, as a real microphone does; with the
        /// player's own (null) it hands it over in bursts of about half a second, as a desktop's
        /// players make it do.
        /// </summary>
        public IDisposable PlayLooping(string wav, int? latencyMilliseconds = 20) => new Loop(this, wav, latencyMilliseconds);

        sealed class Loop : IDisposable
        {
            readonly Thread _thread;
            readonly object _lock = new object();
            Process _current;
            volatile bool _stop;

            public Loop(PulseSession session, string wav, int? latencyMilliseconds)
            {
                _thread = new Thread(() =>
                {
                    while (!_stop)
                    {
                        var info = new ProcessStartInfo("paplay") { UseShellExecute = false, RedirectStandardError = true };
                        if (latencyMilliseconds.HasValue) info.ArgumentList.Add("--latency-msec=" + latencyMilliseconds.Value);
                        foreach (var a in new[] { "-d", SINK, wav }) info.ArgumentList.Add(a);
                        session.Apply(info);
                        using var p = Process.Start(info);
                        lock (_lock)
                        {
                            _current = p;
                            if (_stop) p.Kill();
                        }
                        p.WaitForExit();
                        lock (_lock) _current = null;
                        if (p.ExitCode != 0) Thread.Sleep(100);
                    }
                })
                { IsBackground = true, Name = "speech player" };
                _thread.Start();
            }

            public void Dispose()
            {
                _stop = true;
                lock (_lock)
                {
                    try
                    {
                        if (_current != null && !_current.HasExited) _current.Kill();
                    }
                    catch (InvalidOperationException) { }
                }
                _thread.Join(5000);
            }
        }

        public void Dispose()
        {
            if (_pid > 0)
            {
                try
                {
                    using var server = Process.GetProcessById(_pid);
                    server.Kill();
                    server.WaitForExit(5000);
                }
                catch (ArgumentException) { }
                catch (InvalidOperationException) { }
            }
            _folder.Dispose();
        }
    }
}
