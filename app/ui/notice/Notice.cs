using Lib.DataFlow;
using Lib.Hosting;
using Platform.Scene;
using Platform.UI;

namespace UI
{
    /// <summary>
    /// A short message over every screen for a few seconds: what an action did, or why it did not
    /// work and what the user can do. <see cref="Show"/> reaches the notice that woke last; a newer
    /// message replaces the one shown. Each message is logged as the user reads it.
    /// </summary>
    public sealed class Notice : Component
    {
        public const float SECONDS = 6f;
        public const string LOG_PREFIX = "Notice: ";

        static Notice _instance;

        /// <summary>The message box that shows and hides; the component itself stays active.</summary>
        public SceneObject toast;
        public LocalizedText text;

        float _hideAt;

        /// <summary>The notice <see cref="Show"/> reaches; null before one woke.</summary>
        public static Notice Current => _instance;

        /// <summary>The sheet key of the message shown; null while none is.</summary>
        public string ShownKey { get; private set; }

        /// <summary>Shows the translation of <paramref name="key"/>, its places filled with <paramref name="arguments"/>.</summary>
        public static void Show(string key, params object[] arguments)
        {
            if (_instance == null)
            {
                Host.Log.Warning("No notice to show \"" + key + "\" on");
                return;
            }
            _instance.Present(key, arguments);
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
        }

        public void Present(string key, params object[] arguments)
        {
            ShownKey = key;
            text.Show(key, arguments);
            toast.SetActive(true);
            _hideAt = Owner.Scene.Engine.Clock.FrameTime + SECONDS;
            Host.Log.Log(LOG_PREFIX + text.GetComponent<UiText>().Text);
        }

        protected override void Awake() => _instance = this;

        protected override void OnDestroy()
        {
            if (_instance == this) _instance = null;
        }

        protected override void Update()
        {
            if (ShownKey == null || Owner.Scene.Engine.Clock.FrameTime < _hideAt) return;
            Hide();
        }
    }
}
