using System;
using System.Collections.Generic;
using System.IO;
using Desktop.Demo;
using Desktop.Recording;
using Desktop.Script;
using Desktop.Window;
using Platform.Media;
using Platform.Sdk;
using Platform.Services;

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
            if (options.CheckMask != null) return ZendarAr.Masks.Shelf.MaskCheck.Run(options.CheckMask, Console.Out);
            if (options.ExportMask.HasValue) return MaskMakerTools.ExportMask(options.ExportMask.Value.Id, options.ExportMask.Value.Folder);
            if (options.ExportFaceTemplate != null) return MaskMakerTools.ExportFaceTemplate(options.ExportFaceTemplate);
            // A script is read before the window opens, so that a bad line costs no window.
            IReadOnlyList<ScriptAction>? script = null;
            if (options.Script != null)
            {
                try
                {
                    script = ScriptParser.ParseFile(options.Script);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ScriptSyntaxException)
                {
                    Console.Error.WriteLine("mofeo: script " + options.Script + ": " + e.Message);
                    return 2;
                }
            }
            // The data folder is looked at, and claimed, before anything is written into it.
            SingleInstance? primary = null;
            if (!options.Demo)
            {
                var problem = DataFolderCheck.Problem(DataFolder.Path);
                if (problem != null)
                {
                    Console.Error.WriteLine("mofeo: " + problem);
                    return 1;
                }
                if (!SingleInstance.TryBecomePrimary(DataFolder.Path, out primary)) return AppLauncher.HandOverToRunningApp(options);
            }

            // The masks are painted on workers while the window opens.
            if (!options.Demo) App.Boot.AppBoot.Preload();
            using var host = new DesktopHost();
            try
            {
                // A scripted run (--frames) needs no screensaver handling.
                host.PlacementFolder = options.Demo ? null : DataFolder.Path;
                host.KeepGivenSize = options.SizeGiven;
                host.Open(options.Width, options.Height, keepScreenAwake: options.Frames == 0 && script == null);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("mofeo: " + e.Message);
                primary?.Dispose();
                return 1;
            }

            using var app = new AppLauncher();
            if (options.Demo)
            {
                // The demo keeps no data, but its drawing follows the settings as the app's does.
                AppLauncher.ApplyAntialiasing(host, AppLauncher.LoadSettings(options, out _));
                DemoScene.Build(host.Scene);
                host.ApplyFramePacing(UI.UiFlow.FRAME_PACING);
            }
            else app.Start(host, options, primary);
            // SIGTERM and SIGINT end the app as its close button does: the journal is written first.
            using var signals = QuitSignals.Install(host.Engine);
            if (options.DemoPermissions) DemoPermissions.Start(host);
            if (options.Debug) host.ToggleDebugOverlay();
            var phases = options.FramePhases ? host.TimeFramePhases() : null;
            // A run closed before its last frame saves the frame then on screen: every frame is kept whole for it.
            host.KeepWholeFrame = options.Screenshot != null;
            // F5 and the script's restart: the app starts afresh.
            Action? restart = app.Scene == null ? null : app.Scene.Flow.Restart;
            host.Restart = restart;
            var runner = script == null ? null : WindowScript.Attach(host, script, new ScriptHooks
            {
                Restart = restart,
                DeliverLink = app.Services == null ? null : app.Services.DeepLinks.Deliver,
                Overlay = host.SystemDialogScript,
            });
            // Recording: the package the recorder drives; --record-test records the scene once.
            DesktopRecording.Install(host);
            var recordTest = options.RecordTestSeconds > 0 ? new RecordTest(host, options) : null;

            bool? saved = null;
            var figures = options.Debug ? new RunFigures() : null;
            using var allocations = options.Allocations ? new FrameAllocations() : null;
            try
            {
                host.Run(options.Frames, frame =>
                {
                    recordTest?.BeforeFrame(frame);
                    figures?.BeforeFrame(frame);
                    allocations?.BeforeFrame(frame);
                    // Asked for between frames, the capture reads the end of the frame about to run: the last one.
                    if (options.Screenshot != null && options.Frames > 0 && frame == options.Frames - 1)
                        host.Capture!.CaptureToFile(options.Screenshot, ok => saved = Report(host, options.Screenshot, ok));
                });
                if (figures != null) Console.WriteLine(figures.Line(host.FrameCount));
                if (phases != null) Console.WriteLine(phases.Table());
                if (allocations != null) Console.WriteLine(allocations.Line());
            }
            catch (Exception e)
            {
                // The app still quits in order (what it holds is written) before the process ends.
                host.Engine.Log.Error("mofeo stopped on an unexpected error: " + e);
                host.Engine.Quit();
                return 70;
            }
            if (recordTest != null && !recordTest.Report()) return 1;
            if (runner != null)
            {
                runner.Abort("the run ended before the script did");
                if (runner.Finished && runner.Status == ScriptStatus.Failed)
                {
                    Console.Error.WriteLine("mofeo: script " + options.Script + ", " + runner.Failure);
                    return runner.ExitCode;
                }
                Console.WriteLine("Mofeo: script " + options.Script + " done.");
            }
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
            if (ok) Console.WriteLine("Mofeo: frame " + host.Frames!.FrameCount + " saved to " + path);
            else Console.Error.WriteLine("mofeo: could not write the frame to " + path);
            return ok;
        }
    }
}
