using Platform.Scene;
using UI.Kit;

namespace UI
{
    static class ScreenRoots
    {
        /// <summary>A full-size object, inactive before anything is added to it, so that its components wake only when it is shown.</summary>
        public static SceneObject Hidden(SceneObject parent, string name)
        {
            var o = KitLayout.Stretch(parent, name);
            o.SetActive(false);
            return o;
        }
    }
}
