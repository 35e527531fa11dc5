/*
 * Times how long a saved manifest change takes to reach the worn mask. Run copies an example mask
 * into a temporary data folder, steps the headless app until that mask is worn, then rewrites the
 * manifest again and again and steps frames until the new scale shows. The start screen, the
 * reading of the mask and its wearing must come in that order, as the edits need a face that
 * already wears it.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Platform.AR;
using ZendarAr;
using ZendarAr.Masks.Shelf;

namespace Bench.Masks
{
    /// <summary>
    /// How long an edit of a user mask's manifest takes to show on the face: the app headless over a
    /// data folder holding a copy of the "party-cone" example, the mask worn; the manifest's scale is
    /// written, and the time runs until the face wears the rebuilt mask at the new scale. The goal is
    /// half a second from the save.
    /// </summary>
    public static class MaskReloadBench
    {
        public const double GOAL_MS = 500;
        const int EDITS = 15;

        /// <summary>
        /// Returns true when the slowest edit, not the median, meets the goal; a stage not reached
        /// in time throws TimeoutException instead.
        /// </summary>
        public static bool Run()
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-masks-" + Guid.NewGuid().ToString("N"));
            var mask = Path.Combine(folder, UserMaskFolders.DATA_SUBFOLDER, "party-cone");
            Directory.CreateDirectory(mask);
            foreach (var f in Directory.GetFiles(Example("party-cone"))) File.Copy(f, Path.Combine(mask, Path.GetFileName(f)));
            var manifest = Path.Combine(mask, "mask.json");
            // Kept unedited, so that the search for "scale": 0.9 finds its match again in every
            // edit.
            var text = File.ReadAllText(manifest);
            var times = new List<double>();
            try
            {
                using var app = new HeadlessApp(folder, log => SyntheticCameras.Create("synthetic", 1, log, threaded: false));
                if (!app.RunToStartScreen(60)) throw new TimeoutException("the start screen");
                var shelf = app.App.UserMasks;
                if (!app.Driver.TryRunUntil(() => app.App.GameConfig.UserMasks.Count == 1, 30, HeadlessApp.FRAME, 1)) throw new TimeoutException("the mask read");
                // The count of own masks serves as the index of the single user mask: with 12 own
                // masks at 0 to 11, it is 12.
                var owned = Maps.GameState.State.Value.ownMasks.Count;
                app.App.StartScreen.SnapScrolling.OnMoveTo(owned);
                ARFaceMeshVisualizerExtand face = null;
                if (!app.Driver.TryRunUntil(() => (face = Face(app)) != null && face.currentFaceId == owned && face.FaceTemplates[owned].ActiveSelf, 30, HeadlessApp.FRAME, 1))
                    throw new TimeoutException("the mask worn");
                for (var i = 0; i < EDITS; i++)
                {
                    // Runs from 1.05 to 1.75 in steps of 0.05, far wider than the 1e-4 tolerance
                    // below, so the previous edit's scale can't end the wait.
                    var scale = 1f + 0.05f * (i + 1);
                    var watch = Stopwatch.StartNew();
                    // The invariant culture keeps the decimal point; a decimal comma would break
                    // the JSON.
                    File.WriteAllText(manifest, text.Replace("\"scale\": 0.9", "\"scale\": " + scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
                    // Frames at the window's pace, so that the time is what a user would see.
                    while (MathF.Abs(Placement(face).X - scale) > 1e-4f || !face.FaceTemplates[owned].ActiveSelf)
                    {
                        app.Driver.Frame(HeadlessApp.FRAME, 1);
                        System.Threading.Thread.Sleep(16);
                        if (watch.Elapsed.TotalSeconds > 10) throw new TimeoutException("edit " + i);
                    }
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            finally
            {
                // The app, declared inside the try, is disposed before its folder is deleted. A
                // failed delete is ignored, so it doesn't replace the result or an earlier
                // exception.
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
            times.Sort();
            var median = times[times.Count / 2];
            var worst = times[^1];
            Console.WriteLine("== user mask edit to the face ({0} edits of mask.json, frames at 60 fps; the watcher's settle time {1} ms)", EDITS, UserMaskShelf.SETTLE_MS);
            Console.WriteLine("  median {0:F0} ms, fastest {1:F0} ms, slowest {2:F0} ms", median, times[0], worst);
            var ok = worst <= GOAL_MS;
            Console.WriteLine("  {0,-4} slowest edit within {1} ms", ok ? "ok" : "FAIL", GOAL_MS);
            return ok;
        }

        /// <summary>
        /// Null until a tracked face has a visualizer that is set up; the wait in Run tests for
        /// that.
        /// </summary>
        static ARFaceMeshVisualizerExtand Face(HeadlessApp app) =>
            app.App.ArCtx.ArFaceManager.Trackables.Select(f => f.GetComponent<ARFaceMeshVisualizerExtand>()).FirstOrDefault(v => v != null && v.setup);

        /// <summary>
        /// Reads the scale through the last template, looked up afresh on each call so that a
        /// rebuilt mask is seen.
        /// </summary>
        static Vector3 Placement(ARFaceMeshVisualizerExtand face)
        {
            var templates = face.FaceTemplates;
            var mask = templates[templates.Count - 1];
            return mask.Children[0].Children[0].Transform.LocalScale;
        }

        static string Example(string name)
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Mofeo.slnx"))) return Path.Combine(dir.FullName, "examples", "masks", name);
            throw new DirectoryNotFoundException("Mofeo.slnx not found above " + AppContext.BaseDirectory);
        }
    }
}
