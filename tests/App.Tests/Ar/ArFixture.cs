using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Maps;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr;

namespace App.Tests.Ar
{
    /// <summary>
    /// A fresh app record, a reset AR session, and a small asset of 15 masks: template "mask{id}"
    /// placed at (0, 0, id / 100), blur material "blur{id}", second material "second{id}".
    /// </summary>
    public class ArFixture : AppFixture
    {
        public static readonly int[] BIG_OCCLUDER_IDS = { 2, 3, 6, 7, 8, 10, 13 };

        public ArFixture()
        {
            ArSession.Reset();
            // Inactive, so the templates never wake; their clones copy their own active flag.
            TemplateRoot = new SceneObject("Templates");
            TemplateRoot.SetActive(false);
            var templates = new SceneObject[15];
            var blur = new Material[15];
            var second = new Material[15];
            for (var id = 0; id < 15; id++)
            {
                templates[id] = new SceneObject("mask" + id, TemplateRoot);
                templates[id].Transform.LocalPosition = new Vector3(0, 0, id / 100f);
                blur[id] = new Material("blur" + id, ShaderKind.CameraBlur);
                second[id] = new Material("second" + id);
            }
            Config = GameConfig.Create(faceTemplates: templates, faceMaterialsAndroid: blur, secondFaceMaterialsAndroid: second);
        }

        public SceneObject TemplateRoot { get; }
        public GameConfig Config { get; }

        /// <summary>Stores the owned mask ids and the current face index in the app record.</summary>
        public static void Own(int currentSet, params int[] ids) =>
            GameState.State.Value = GameState.State.Value.With(ownMasks: ids.ToList(), CurrentSet: currentSet);

        /// <summary>A face object as the AR driver makes one; inactive until <see cref="FaceRig.Activate"/> when asked.</summary>
        public FaceRig NewFace(string name = "Face", bool active = true, SceneObject parent = null)
        {
            var rig = new FaceRig(name, Config, parent);
            if (active) rig.Root.SetActive(true);
            return rig;
        }

        /// <summary>Makes the session state one in which a tracked face is shown.</summary>
        public static void SessionRunning() => ArSession.SetState(ArSessionState.SessionTracking);

        public override void Dispose()
        {
            base.Dispose();
            ArSession.Reset();
        }
    }

    /// <summary>The face object: face, mesh filter, renderer, collider, the two occluders and the visualizer.</summary>
    public sealed class FaceRig
    {
        public FaceRig(string name, GameConfig config, SceneObject parent)
        {
            Root = new SceneObject(name, parent);
            Root.SetActive(false);
            Face = Root.AddComponent<ArFace>();
            Filter = Root.AddComponent<MeshFilter>();
            Renderer = Root.AddComponent<MeshRenderer>();
            Collider = Root.AddComponent<MeshCollider>();
            Ocluder = new SceneObject("Ocluder", Root);
            Ocluder.SetActive(false);
            BigOcl = new SceneObject("BigOcl", Root);
            BigOcl.SetActive(false);
            Viz = Root.AddComponent(new ARFaceMeshVisualizerExtand { gameConfig = config, ocluder = Ocluder, bigOcl = BigOcl });
        }

        FaceRig(SceneObject root)
        {
            Root = root;
            Face = root.GetComponent<ArFace>();
            Filter = root.GetComponent<MeshFilter>();
            Renderer = root.GetComponent<MeshRenderer>();
            Collider = root.GetComponent<MeshCollider>();
            Ocluder = root.Find("Ocluder");
            BigOcl = root.Find("BigOcl");
            Viz = root.GetComponent<ARFaceMeshVisualizerExtand>();
        }

        public SceneObject Root { get; }
        public ArFace Face { get; }
        public MeshFilter Filter { get; }
        public MeshRenderer Renderer { get; }
        public MeshCollider Collider { get; }
        public SceneObject Ocluder { get; }
        public SceneObject BigOcl { get; }
        public ARFaceMeshVisualizerExtand Viz { get; }
        public Mesh Mesh => Viz.mesh;

        /// <summary>The copy the AR driver makes of a face template.</summary>
        public FaceRig CloneUnder(SceneObject parent, string name) => new FaceRig(Root.Clone(parent, name));

        public void Activate() => Root.SetActive(true);

        public void Update(Vector3[] vertices, int[] indices = null, Vector3[] normals = null, Vector2[] uvs = null,
            TrackingState state = TrackingState.Tracking) =>
            Face.Apply(vertices, indices ?? Quad.INDICES, normals, uvs, state);

        public void UpdateQuad(TrackingState state = TrackingState.Tracking) =>
            Face.Apply(Quad.Vertices(), Quad.INDICES, Quad.Normals(), Quad.Uvs(), state);

        /// <summary>Names of the mask objects under the face that are active.</summary>
        public string[] ActiveMasks() =>
            Viz.FaceTemplates.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();

        public string[] MaterialNames() => Renderer.Materials.Select(m => m.Name).ToArray();
    }

    /// <summary>A unit square in the face's XY plane, two triangles wound towards +Z.</summary>
    public static class Quad
    {
        public static readonly int[] INDICES = { 0, 1, 2, 0, 2, 3 };

        /// <summary>Not the winding normal, so a computed normal is told apart from a given one.</summary>
        public static readonly Vector3 GIVEN_NORMAL = Vector3.UnitX;

        public static Vector3[] Vertices(float shiftX = 0) => new[]
        {
            new Vector3(shiftX, 0, 0), new Vector3(shiftX + 1, 0, 0), new Vector3(shiftX + 1, 1, 0), new Vector3(shiftX, 1, 0),
        };

        public static Vector3[] Normals() => Enumerable.Repeat(GIVEN_NORMAL, 4).ToArray();

        public static Vector2[] Uvs() => new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
    }
}
