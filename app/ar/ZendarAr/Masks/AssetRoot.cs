using Platform.Scene;

namespace ZendarAr.Masks
{
    /// <summary>
    /// The hidden root under which templates wait to be instantiated: inactive, so nothing under
    /// it runs or draws, and kept when the scene is reloaded.
    /// </summary>
    public static class AssetRoot
    {
        public const string NAME = "Mask Assets";

        public static SceneObject Get(SceneSystem scene = null)
        {
            scene ??= SceneSystem.Current;
            var root = scene.Find(NAME);
            if (root != null) return root;
            root = new SceneObject(NAME, null, scene);
            root.SetActive(false);
            root.MarkPersistent();
            return root;
        }
    }
}
