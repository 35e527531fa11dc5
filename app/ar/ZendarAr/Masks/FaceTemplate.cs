using Platform.AR;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The template the face tracking clones for each tracked face: the face mesh's renderer and
    /// collider, the face visualizer with the mask asset, and the two occluders (inactive; the
    /// visualizer turns on the one the current mask needs).
    /// </summary>
    public static class FaceTemplate
    {
        public const string NAME = "AR Face";
        public const string OCCLUDER = "Head Occluder";
        public const string BIG_OCCLUDER = "Big Head Occluder";

        public static SceneObject Build(GameConfig gameConfig) => Build(gameConfig, AssetRoot.Get());

        public static SceneObject Build(GameConfig gameConfig, SceneObject parent)
        {
            var face = new SceneObject(NAME, parent);
            face.AddComponent<ArFace>();
            face.AddComponent<MeshFilter>();
            face.AddComponent<MeshRenderer>();
            face.AddComponent<MeshCollider>();
            var occluder = Occluder(OCCLUDER, HeadOccluder.Ordinary(), face);
            var big = Occluder(BIG_OCCLUDER, HeadOccluder.Big(), face);
            var visualizer = face.AddComponent<ARFaceMeshVisualizerExtand>();
            visualizer.gameConfig = gameConfig;
            visualizer.ocluder = occluder;
            visualizer.bigOcl = big;
            return face;
        }

        static SceneObject Occluder(string name, Mesh mesh, SceneObject face)
        {
            var o = new SceneObject(name, face);
            o.SetActive(false);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Materials = new[] { HeadOccluder.Material() };
            // Ahead of the face's own renderer within the same queue as well.
            renderer.SortingOrder = -1;
            return o;
        }
    }
}
