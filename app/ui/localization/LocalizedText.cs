using Platform.Localization;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// Puts the translation of <see cref="LocalizationKey"/> into the text element on its object
    /// with the font that covers the language, and does both again whenever the language changes.
    /// </summary>
    public abstract class LocalizedText : Component
    {
        public string LocalizationKey;

        GameConfig _gameConfig;
        LocalizationManager _subscribed;

        /// <summary>The asset the fonts come from; the first loaded one unless set.</summary>
        public GameConfig GameConfig
        {
            get => _gameConfig;
            set => _gameConfig = value;
        }

        protected abstract bool IsTitle { get; }

        protected virtual string Decorate(string translation) => translation;

        /// <summary>(Re)applies the text and the font.</summary>
        public void Localize()
        {
            var text = GetComponent<UiText>();
            if (text == null) return;
            var manager = LocalizationManager.Current;
            text.Text = Decorate(manager.Translate(LocalizationKey));
            var font = LocalizationFonts.Pick(_gameConfig, LocalizationFonts.IndexFor(manager.CurrentLanguage, IsTitle));
            if (font != null) text.Font = font;
        }

        // Also here, so that a text shown for the first time never shows a frame of its raw key.
        protected override void Awake()
        {
            _gameConfig ??= GameConfigAssets.First;
            Localize();
        }

        protected override void Start()
        {
            _gameConfig ??= GameConfigAssets.First;
            Localize();
            _subscribed = LocalizationManager.Current;
            _subscribed.LanguageChanged += Localize;
        }

        protected override void OnDestroy()
        {
            if (_subscribed != null) _subscribed.LanguageChanged -= Localize;
            _subscribed = null;
        }
    }
}
