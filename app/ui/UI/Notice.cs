using System.Collections.Generic;
using System.Numerics;
using Lib.DataFlow;
using Lib.Hosting;
using Platform.Scene;
using Platform.UI;

namespace UI
{
    /// <summary>
    /// A short message for a few seconds: what an action did, or why it did not work and what the
    /// user can do. <see cref="Show"/> reaches the notice that woke last; a newer message replaces
    /// the one shown. Each message is logged as the user reads it.
    /// A message belongs to the screen it was raised on (the topmost of <see cref="Layers"/> then):
    /// it goes when that screen goes or something opens over it (a prompt, a popup, another
    /// screen). It takes the place near the top unless that covers a button or a title of its screen,
    /// and then the one near the bottom.
    /// </summary>
    public sealed class Notice : Component
    {
        public const float SECONDS = 6f;
        public const string LOG_PREFIX = "Notice: ";

        /// <summary>Where the box's centre sits: below the round top buttons, or above the bottom edge (canvas units).</summary>
        public const float TOP_OFFSET = 380f;
        public const float BOTTOM_OFFSET = 190f;

        static Notice _instance;

        /// <summary>The message box that shows and hides; the component itself stays active.</summary>
        public SceneObject toast;
        public LocalizedText text;

        /// <summary>The screens, panels and popups a message can belong to, in drawing order (the last one on top).</summary>
        public readonly List<SceneObject> Layers = new List<SceneObject>();

        float _hideAt;
        SceneObject _owner;
        bool _movesOn;

        /// <summary>The notice <see cref="Show"/> reaches; null before one woke.</summary>
        public static Notice Current => _instance;

        /// <summary>The sheet key of the message shown; null while none is.</summary>
        public string ShownKey { get; private set; }

        /// <summary>The screen the message shown belongs to; null while none is shown, or when no screen was up.</summary>
        public SceneObject ShownFor => _owner;

        /// <summary>Shows the translation of <paramref name="key"/>, its places filled with <paramref name="arguments"/>.</summary>
        public static void Show(string key, params object[] arguments)
        {
            if (_instance == null)
            {
                Host.Log.Warning("No notice to show \"" + key + "\" on");
                return;
            }
            _instance.Present(key, false, arguments);
        }

        /// <summary>
        /// As <see cref="Show(string, object[])"/>, for what an action that ends its screen came to (a
        /// link opened from a screen that closes as it opens it): the message goes on to the screen that follows.
        /// </summary>
        public static void ShowForNext(string key, params object[] arguments)
        {
            if (_instance == null)
            {
                Host.Log.Warning("No notice to show \"" + key + "\" on");
                return;
            }
            _instance.Present(key, true, arguments);
        }

        /// <summary>As <see cref="Show(string, object[])"/>, for a message about what <paramref name="until"/> shows: it goes when that scope ends.</summary>
        public static void Show(IScope until, string key, params object[] arguments)
        {
            Show(key, arguments);
            var shown = _instance;
            until.OnDispose(() =>
            {
                if (shown != null && shown.ShownKey == key) shown.Hide();
            });
        }

        public void Hide()
        {
            toast.SetActive(false);
            ShownKey = null;
            _owner = null;
            _movesOn = false;
        }

        public void Present(string key, params object[] arguments) => Present(key, false, arguments);

        void Present(string key, bool movesOn, object[] arguments)
        {
            ShownKey = key;
            _owner = TopLayer();
            _movesOn = movesOn;
            text.Show(key, arguments);
            toast.SetActive(true);
            Place();
            _hideAt = Owner.Scene.Engine.Clock.FrameTime + SECONDS;
            Host.Log.Log(LOG_PREFIX + text.GetComponent<UiText>().Text);
        }

        /// <summary>The topmost screen, panel or popup shown now; null when none is.</summary>
        public SceneObject TopLayer()
        {
            for (var i = Layers.Count - 1; i >= 0; i--)
            {
                var layer = Layers[i];
                if (layer != null && !layer.IsDestroyed && layer.ActiveInHierarchy) return layer;
            }
            return null;
        }

        /// <summary>Canvas units between the places tried when neither the top nor the bottom is free.</summary>
        const float STEP = 40f;

        // Near the top; near the bottom when the top covers a button or a title of the message's
        // screen; else the first free place from the top down (the top when there is none).
        void Place()
        {
            var rect = toast.GetComponent<UiRect>();
            if (rect == null) return;
            var size = rect.SizeDelta;
            var top = new Vector2(0.5f, 1f);
            rect.Place(top, size, new Vector2(0, -TOP_OFFSET));
            if (_owner == null || !Covers(_owner)) return;
            rect.Place(new Vector2(0.5f, 0f), size, new Vector2(0, BOTTOM_OFFSET));
            if (!Covers(_owner)) return;
            var height = toast.Parent?.GetComponent<UiRect>()?.Height ?? 0f;
            for (var y = TOP_OFFSET + STEP; y <= height - BOTTOM_OFFSET; y += STEP)
            {
                rect.Place(top, size, new Vector2(0, -y));
                if (!Covers(_owner)) return;
            }
            rect.Place(top, size, new Vector2(0, -TOP_OFFSET));
        }

        bool Covers(SceneObject layer)
        {
            var box = UiEventSystem.ScreenRectOf(toast);
            var whole = UiEventSystem.ScreenRectOf(layer);
            var hit = false;
            void Visit(SceneObject o)
            {
                if (hit || !o.ActiveSelf) return;
                var matters = o.GetComponent<UiButton>() != null || o.GetComponent<LocalizationTitleTextMeshPro>() != null;
                if (matters)
                {
                    var r = UiEventSystem.ScreenRectOf(o);
                    // A tap-anywhere area spans the whole layer; the message leaves the rest of it to tap.
                    if (!r.Equals(whole) && box.XMin < r.XMax && r.XMin < box.XMax && box.YMin < r.YMax && r.YMin < box.YMax) hit = true;
                }
                foreach (var child in o.Children) Visit(child);
            }
            Visit(layer);
            return hit;
        }

        protected override void Awake() => _instance = this;

        protected override void OnDestroy()
        {
            if (_instance == this) _instance = null;
        }

        protected override void Update()
        {
            if (ShownKey == null) return;
            if (Owner.Scene.Engine.Clock.FrameTime >= _hideAt)
            {
                Hide();
                return;
            }
            var top = TopLayer();
            if (top == _owner) return;
            // Once: the screen it was raised on closed, and the message is for the one that follows.
            if (_movesOn && (_owner == null || !_owner.ActiveInHierarchy))
            {
                _owner = top;
                _movesOn = false;
                Place();
                return;
            }
            Hide();
        }
    }
}
