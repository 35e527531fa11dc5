using System;
using Desktop.Demo;
using Desktop.Recording;
using Desktop.Window;
using Platform.Media;

namespace Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            DesktopOptions options;
            try
            {
                options = DesktopOptions.Parse(args);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("mofeo: " + e.Message);
                Console.Error.WriteLine(DesktopOptions.USAGE);
                return 2;
            }
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.USAGE);
                return 0;
            }
            if (options.Serve) return AppLauncher.Serve(options);
            if (!options.Demo && AppLauncher.HandOverToRunningInstance(options)) return 0;

            using var host = new DesktopHost();
            try
            {
                // A scripted run (--frames) needs no screensaver handling.
                host.Open(options.Width, options.Height, keepScreenAwake: options.Frames == 0);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("mofeo: " + e.Message);
                return 1;
            }

            using var app = new AppLauncher();
            if (options.Demo) DemoScene.Build(host.Scene);
            else app.Start(host, options);
            if (options.DemoPermissions) DemoPermissions.Start(host);
            if (options.Debug) host.ToggleDebugOverlay();
            // Recording: the package the recorder drives; --record-test records the scene once.
            DesktopRecording.Install(host);
            var recordTest = options.RecordTestSeconds > 0 ? new RecordTest(host, options) : null;

            bool? saved = null;
            host.Run(options.Frames, frame =>
            {
                recordTest?.BeforeFrame(frame);
                // Asked for between frames, the capture reads the end of the frame about to run: the last one.
                if (options.Screenshot != null && options.Frames > 0 && frame == options.Frames - 1)
                    host.Capture.CaptureToFile(options.Screenshot, ok => saved = Report(host, options.Screenshot, ok));
            });
            if (recordTest != null && !recordTest.Report()) return 1;
            if (options.Screenshot == null) return 0;
            // Closed before the last scripted frame, or no frame limit: the frame on screen is the last one.
            saved ??= Report(host, options.Screenshot, SaveShown(host, options.Screenshot));
            return saved.Value ? 0 : 1;
        }

        static bool SaveShown(DesktopHost host, string path)
        {
            if (host.Frames == null) return false;
            var pixels = host.Frames.ReadLastFrame(out var w, out var h);
            return pixels != null && PngFile.TrySave(path, w, h, pixels, host.Engine.Log);
        }

        static bool Report(DesktopHost host, string path, bool ok)
        {
            if (ok) Console.WriteLine("Mofeo: frame " + host.Frames.FrameCount + " saved to " + path);
            else Console.Error.WriteLine("mofeo: could not write the frame to " + path);
            return ok;
        }
    }
}
