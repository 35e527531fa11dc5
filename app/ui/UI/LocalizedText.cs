using System;
using System.Globalization;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI
{
    /// <summary>
    /// Puts the translation of <see cref="LocalizationKey"/> into the text element on its object
    /// with the font that covers the language, and does both again whenever the language changes.
    /// A translation with places ("{0} of {1}") is filled with <see cref="Arguments"/>.
    /// </summary>
    public abstract class LocalizedText : Component
    {
        public string LocalizationKey;

        object[] _arguments;

        /// <summary>The language whose font the text takes (a language's own name in a list); null: the current language's.</summary>
        public string FontLanguage;

        /// <summary>What fills the translation's places; null shows the translation as it is.</summary>
        public object[] Arguments => _arguments;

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

        /// <summary>Shows the translation of <paramref name="key"/>, its places filled with <paramref name="arguments"/>.</summary>
        public void Show(string key, params object[] arguments)
        {
            LocalizationKey = key;
            SetArguments(arguments);
        }

        /// <summary>Fills the translation's places with <paramref name="arguments"/> and shows it again.</summary>
        public void SetArguments(params object[] arguments)
        {
            _arguments = arguments;
            Localize();
        }

        /// <summary>(Re)applies the text and the font.</summary>
        public void Localize()
        {
            var text = GetComponent<UiText>();
            if (text == null) return;
            var manager = LocalizationManager.Current;
            text.Text = Decorate(Fill(manager.Translate(LocalizationKey)));
            var font = LocalizationFonts.Pick(_gameConfig, LocalizationFonts.IndexFor(FontLanguage ?? manager.CurrentLanguage, IsTitle));
            if (font != null) text.Font = font;
        }

        // A translation whose places do not match the arguments is shown as it is rather than failing the screen.
        string Fill(string translation)
        {
            if (_arguments == null || _arguments.Length == 0) return translation;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, translation, _arguments);
            }
            catch (FormatException)
            {
                return translation;
            }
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
