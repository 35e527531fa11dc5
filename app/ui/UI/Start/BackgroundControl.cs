using System;
using Lib.Utility;
using Utils;
using ZendarAr.Effects;

namespace UI.Start
{
    /// <summary>The start screen's background control (and the B key): off → blur → picture → off, kept as the "background" setting.</summary>
    public sealed class BackgroundControl
    {
        readonly SettingsStore _store;

        public BackgroundControl(SettingsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

        /// <summary>Runs <paramref name="changed"/> whenever the "background" setting changes (here or on the settings screen) until the returned handle is disposed.</summary>
        public IDisposable OnChanged(Action changed)
        {
            void Handler(string name)
            {
                if (name == "background") changed();
            }
            _store.Changed += Handler;
            return new ActionOnDispose(() => _store.Changed -= Handler);
        }

        /// <summary>The setting's mode as its word ("none", "blur", "picture", "colour").</summary>
        public string Mode => BackgroundChoice.Name(BackgroundChoice.Parse(_store.Settings.Background));

        /// <summary>Goes to the next mode and stores it; a store that fails is logged by the store, the choice still holds for this run.</summary>
        public string Cycle()
        {
            var next = BackgroundChoice.Next(_store.Settings.Background);
            _store.Set("background", next);
            return next;
        }

        /// <summary>The label's sheet key for a mode.</summary>
        public static string LabelKey(string mode) => mode switch
        {
            BackgroundChoice.BLUR => UiKeys.START_BACKGROUND_BLUR,
            BackgroundChoice.PICTURE => UiKeys.START_BACKGROUND_PICTURE,
            BackgroundChoice.COLOUR => UiKeys.START_BACKGROUND_COLOUR,
            _ => UiKeys.START_BACKGROUND_NONE,
        };
    }
}
