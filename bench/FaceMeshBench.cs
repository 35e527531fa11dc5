using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Render;
using Platform.AR;
using Platform.Render;
using ZendarAr;

namespace Bench
{
    /// <summary>
    /// Bytes per frame on the main thread with 1 and with 6 tracked faces: the headless app on the synthetic
    /// camera (its one person copied into the other faces), and after each frame the window's mesh upload
    /// work for every face mesh that changed, done on buffers of native memory like the GPU mesh's own
    /// (the GL calls themselves allocate nothing and need a window). The peer is the earlier upload,
    /// which flattened each mesh into new arrays first. Bytes are the whole frame's; time is the upload's.
    /// </summary>
    public static class FaceMeshBench
    {
        const int SETTLE_FRAMES = 120;
        const int FRAMES = 600;

        public static IEnumerable<Case> Cases()
        {
            foreach (var faces in new[] { 1, 6 }) yield return Measure(faces);
            yield return LostAndFound();
            if (!global::Bench.Measure.ChecksOnly) yield return ComingBack();
        }

        // The face out of the picture for a quarter of a second in every second (the synthetic camera
        // takes 30 pictures a second): lost and found again within the tracking's time-out, the same
        // face object each time.
        const int FOUND_PICTURES = 22;
        const int LOST_PICTURES = 8;
        const int PICTURE_FRAMES = 2;

        static Case LostAndFound()
        {
            var c = new Case
            {
                Title = "App frame with a face lost and found again (" + LOST_PICTURES + " of every " + (FOUND_PICTURES + LOST_PICTURES) + " pictures out of them)",
                Unit = "frame",
                MustBeZero = true,
            };
            RunBlinking(FOUND_PICTURES, LOST_PICTURES, 10, (run, cycles) =>
            {
                var frames = cycles * (FOUND_PICTURES + LOST_PICTURES) * PICTURE_FRAMES;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                run.Frames(frames);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                c.Add("the face shown, hidden and shown again", true, null);
                c.Contenders[0].Result = new Sample(0, bytes / (double)frames);
            });
            return c;
        }

        // The face out of the picture for longer than the time-out: it is a new face each time it comes back.
        static Case ComingBack()
        {
            const int shown = 30, hidden = 30;
            var c = new Case
            {
                Title = "A face coming back after the tracking's time-out (" + hidden + " pictures out of them): a new face object",
                Unit = "new face",
            };
            RunBlinking(shown, hidden, 10, (run, cycles) =>
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                run.Frames(cycles * (shown + hidden) * PICTURE_FRAMES);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                c.Add("its scene objects, no arrays or lists", true, null);
                c.Contenders[0].Result = new Sample(0, bytes / (double)cycles);
                c.Note = "the main thread's bytes of " + cycles + " cycles, per face that came back (its clone and its masks' clones)";
            });
            return c;
        }

        static void RunBlinking(int shown, int hidden, int cycles, Action<HeadlessApp, int> measure)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-faces-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                using var run = new HeadlessApp(folder, log => new BlinkingFace(SyntheticCameras.Create("synthetic", 1, log, threaded: false), shown, hidden));
                if (!run.RunToStartScreen(20)) throw new InvalidOperationException("The start screen was not shown.");
                // Warm-up: every path (lost, found, gone, new) taken a few times.
                run.Frames(3 * (shown + hidden) * PICTURE_FRAMES + SETTLE_FRAMES);
                measure(run, cycles);
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }

        static Case Measure(int faces)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-bench-faces-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var c = new Case
            {
                Title = "App frame with " + faces + " tracked face(s), synthetic camera, face mesh upload",
                Unit = "frame",
                MustBeZero = true,
            };
            try
            {
                using var run = new HeadlessApp(folder, log => new CopiedFaces(SyntheticCameras.Create("synthetic", 1, log, threaded: false), faces));
                if (!run.RunToStartScreen(20)) throw new InvalidOperationException("The start screen was not shown.");
                run.Frames(SETTLE_FRAMES);
                var meshes = new List<ARFaceMeshVisualizerExtand>();
                foreach (var root in run.Driver.Scene.Roots) root.GetComponentsInChildren(meshes);
                if (meshes.Count != faces) throw new InvalidOperationException(meshes.Count + " face(s) tracked, " + faces + " wanted.");

                using var native = new NativeUpload();
                var written = 0L;
                c.Add("writes into the mesh buffers", true, null);
                c.Contenders[0].Result = Frames(run, () => written += native.Write(meshes), out var ours);
                c.Add("flattened copies (the earlier upload)", false, null);
                c.Contenders[1].Result = Frames(run, () => Flattened(meshes), out var theirs);
                c.Note = string.Format("{0} frames each after {1} of warm-up; {2} mesh update(s) written; frames allocating: ours {3}, earlier {4}",
                    FRAMES, SETTLE_FRAMES, written, ours, theirs);
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
            return c;
        }

        static Sample Frames(HeadlessApp run, Action upload, out string allocating)
        {
            for (var i = 0; i < SETTLE_FRAMES; i++)
            {
                run.Driver.Frame(HeadlessApp.FRAME, 1);
                upload();
            }
            var bytes = new double[FRAMES];
            var ns = new double[FRAMES];
            for (var i = 0; i < FRAMES; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                run.Driver.Frame(HeadlessApp.FRAME, 1);
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                upload();
                var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                ns[i] = (t1 - t0) * (1e9 / System.Diagnostics.Stopwatch.Frequency);
            }
            var at = Enumerable.Range(0, FRAMES).Where(i => bytes[i] > 0).ToList();
            allocating = at.Count + (at.Count > 0 ? " (frame:bytes " + string.Join(" ", at.Take(8).Select(i => i + ":" + bytes[i])) + ")" : "");
            Array.Sort(ns);
            return new Sample(ns[FRAMES / 2], bytes.Average());
        }

        static readonly Dictionary<Mesh, int> FlattenedVersions = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);

        static void Flattened(List<ARFaceMeshVisualizerExtand> faces)
        {
            foreach (var face in faces)
            {
                var mesh = face.mesh;
                if (FlattenedVersions.TryGetValue(mesh, out var v) && v == mesh.Version) continue;
                FlattenedVersions[mesh] = mesh.Version;
                MeshData.From(mesh);
            }
        }

        /// <summary>Native buffers per face mesh, rewritten as the window's GPU mesh cache does when a mesh changed.</summary>
        sealed unsafe class NativeUpload : IDisposable
        {
            sealed class Buffers
            {
                public int Version = int.MinValue;
                public int Vertices;
                public ushort[] Indices;
                public float* Positions, Normals, TexCoords;
                public ushort* Gpu;
            }

            readonly Dictionary<Mesh, Buffers> _buffers = new Dictionary<Mesh, Buffers>(ReferenceEqualityComparer.Instance);

            public int Write(List<ARFaceMeshVisualizerExtand> faces)
            {
                var written = 0;
                foreach (var face in faces)
                {
                    var mesh = face.mesh;
                    if (!_buffers.TryGetValue(mesh, out var b)) _buffers.Add(mesh, b = new Buffers());
                    if (b.Version == mesh.Version) continue;
                    b.Version = mesh.Version;
                    var shape = MeshData.Layout(mesh);
                    if (shape.IsEmpty) continue;
                    if (b.Vertices != shape.VertexCount || !MeshData.SameIndices(b.Indices, shape))
                    {
                        Free(b);
                        b.Vertices = shape.VertexCount;
                        b.Positions = (float*)NativeMemory.Alloc((nuint)(shape.VertexCount * 3 * sizeof(float)));
                        b.Normals = (float*)NativeMemory.Alloc((nuint)(shape.VertexCount * 3 * sizeof(float)));
                        b.TexCoords = (float*)NativeMemory.Alloc((nuint)(shape.VertexCount * 2 * sizeof(float)));
                        b.Gpu = (ushort*)NativeMemory.Alloc((nuint)(shape.Triangles.Length * sizeof(ushort)));
                        MeshData.WriteIndices(shape, new Span<ushort>(b.Gpu, shape.Triangles.Length));
                        b.Indices = new ushort[shape.Triangles.Length];
                        MeshData.WriteIndices(shape, b.Indices);
                    }
                    MeshData.WriteAttributes(mesh, shape,
                        new Span<float>(b.Positions, shape.VertexCount * 3),
                        new Span<float>(b.Normals, shape.VertexCount * 3),
                        new Span<float>(b.TexCoords, shape.VertexCount * 2));
                    written++;
                }
                return written;
            }

            static void Free(Buffers b)
            {
                NativeMemory.Free(b.Positions);
                NativeMemory.Free(b.Normals);
                NativeMemory.Free(b.TexCoords);
                NativeMemory.Free(b.Gpu);
                b.Positions = b.Normals = b.TexCoords = null;
                b.Gpu = null;
            }

            public void Dispose()
            {
                foreach (var b in _buffers.Values) Free(b);
                _buffers.Clear();
            }
        }

        /// <summary>The synthetic camera whose face leaves the picture for <c>hidden</c> of every <c>shown + hidden</c> pictures.</summary>
        sealed class BlinkingFace : IFaceTracker
        {
            readonly IFaceTracker _inner;
            readonly int _shown, _hidden;
            long _pictures;

            public BlinkingFace(IFaceTracker inner, int shown, int hidden)
            {
                _inner = inner;
                _shown = shown;
                _hidden = hidden;
            }

            public string Name => _inner.Name;
            public float FieldOfView => _inner.FieldOfView;
            public Texture2D Picture => _inner.Picture;

            public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
            {
                if (!_inner.Poll(frameTime, faces, out light)) return false;
                if (_pictures++ % (_shown + _hidden) >= _shown) faces.Clear();
                return true;
            }

            public void Dispose() => _inner.Dispose();
        }

        /// <summary>The synthetic camera with its face copied into more faces side by side, in observations made once.</summary>
        sealed class CopiedFaces : IFaceTracker
        {
            readonly IFaceTracker _inner;
            readonly List<FaceObservation> _seen = new List<FaceObservation>();
            readonly FaceObservation[] _copies;

            public CopiedFaces(IFaceTracker inner, int faces)
            {
                _inner = inner;
                _copies = new FaceObservation[faces];
                for (var i = 0; i < faces; i++) _copies[i] = new FaceObservation { Id = 1000 + i, Vertices = new Vector3[CanonicalFace.VertexCount] };
            }

            public string Name => _inner.Name;
            public float FieldOfView => _inner.FieldOfView;
            public Texture2D Picture => _inner.Picture;

            public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light)
            {
                faces.Clear();
                if (!_inner.Poll(frameTime, _seen, out light)) return false;
                if (_seen.Count == 0) return true;
                var face = _seen[0];
                for (var i = 0; i < _copies.Length; i++)
                {
                    var copy = _copies[i];
                    copy.Position = face.Position + new Vector3((i - (_copies.Length - 1) * 0.5f) * 0.2f, 0, 0);
                    copy.Rotation = face.Rotation;
                    copy.TrackingState = face.TrackingState;
                    face.Vertices.AsSpan(0, Math.Min(face.Vertices.Length, copy.Vertices.Length)).CopyTo(copy.Vertices);
                    faces.Add(copy);
                }
                return true;
            }

            public void Dispose() => _inner.Dispose();
        }
    }
}
