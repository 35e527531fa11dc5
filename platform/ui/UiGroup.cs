using System;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// Fades and gates a subtree: <see cref="Alpha"/> multiplies into every graphic below
    /// (nested groups multiply), <see cref="BlocksRaycasts"/> off lets touches pass through the
    /// subtree's graphics, <see cref="Interactable"/> off disables the buttons below.
    /// A fully transparent group still blocks touches unless <see cref="BlocksRaycasts"/> is off.
    /// </summary>
    public sealed class UiGroup : Component
    {
        float _alpha = 1f;

        public float Alpha
        {
            get => _alpha;
            set => _alpha = Math.Clamp(value, 0f, 1f);
        }

        public bool BlocksRaycasts { get; set; } = true;
        public bool Interactable { get; set; } = true;

        /// <summary>The product of the alphas of the enabled groups on <paramref name="o"/> and its parents.</summary>
        public static float AlphaOf(SceneObject o)
        {
            var a = 1f;
            for (var p = o; p != null; p = p.Parent)
            {
                var g = p.GetComponent<UiGroup>();
                if (g != null && g.Enabled) a *= g.Alpha;
            }
            return a;
        }

        /// <summary>False when an enabled group on <paramref name="o"/> or a parent is not interactable.</summary>
        public static bool InteractableAt(SceneObject o)
        {
            for (var p = o; p != null; p = p.Parent)
            {
                var g = p.GetComponent<UiGroup>();
                if (g != null && g.Enabled && !g.Interactable) return false;
            }
            return true;
        }
    }
}
