using System;
using System.Collections.Generic;
using Lib;
using Lib.Async;
using Merge.View;
using Platform.Scene;
using Platform.UI;

namespace UI.Settings
{
    /// <summary>
    /// A list to pick one of up to <see cref="CAPACITY"/> options (cameras, microphones, languages),
    /// the one in use marked. Back (the button or the back key) picks none.
    /// </summary>
    public sealed class ChoiceList : Component
    {
        public const int CAPACITY = 12;
        public const int NONE = -1;

        public LocalizedText title;
        public LocalizedText body;
        public UiButton[] options = Array.Empty<UiButton>();
        public LocalizedText[] labels = Array.Empty<LocalizedText>();
        public SceneObject[] marks = Array.Empty<SceneObject>();
        public UiButton backButton;

        /// <summary>The options shown now; empty while the list is hidden.</summary>
        public IReadOnlyList<ChoiceOption> Shown { get; private set; } = Array.Empty<ChoiceOption>();

        /// <summary>Shows <paramref name="choices"/> (the first <see cref="CAPACITY"/>) under <paramref name="titleKey"/> and <paramref name="bodyKey"/>; the index picked, or <see cref="NONE"/>.</summary>
        public async Routine<int> Choose(string titleKey, string bodyKey, IReadOnlyList<ChoiceOption> choices)
        {
            var outer = await Routine.SelfScope();
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                title.Show(titleKey);
                body.Show(bodyKey);
                var (chosen, sChosen) = React.PubSub<int>(scope);
                var count = Math.Min(choices.Count, Math.Min(CAPACITY, options.Length));
                for (var i = 0; i < options.Length; i++)
                {
                    var shown = i < count;
                    options[i].Owner.SetActive(shown);
                    if (!shown) continue;
                    var choice = choices[i];
                    labels[i].LocalizationKey = choice.Key;
                    labels[i].FontLanguage = choice.FontLanguage;
                    labels[i].SetArguments(choice.Arguments);
                    marks[i].SetActive(choice.Selected);
                    var index = i;
                    options[i].ToSub(scope).OnNext(() => chosen.Next(index), scope);
                }
                backButton.ToSub(scope).OnNext(() => chosen.Next(NONE), scope);
                Shown = choices;
                try
                {
                    return await sChosen;
                }
                finally
                {
                    Shown = Array.Empty<ChoiceOption>();
                }
            }
        }

        void ClickBack() => backButton.Click();

        protected override void OnEnable() => BackButtonManager.Register(ClickBack);

        protected override void OnDisable() => BackButtonManager.UnRegister(ClickBack);
    }
}
