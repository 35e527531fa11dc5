using System;
using Lib;
using Lib.Async;
using Merge.View;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace UI.Settings
{
    /// <summary>
    /// Asks for a line of text: typed (backspace deletes, enter confirms) or, for a path, a file
    /// dropped on the window (which confirms it at once when the prompt asks for a file). A check
    /// can refuse the text with a reason shown under it.
    /// </summary>
    public sealed class TextPrompt : Component
    {
        public const int MAX_LENGTH = 2048;

        public LocalizedText title;
        public LocalizedText body;
        public LocalizedText field;
        public LocalizedText problem;
        public UiButton okButton;
        public UiButton cancelButton;

        /// <summary>The text as it stands.</summary>
        public string Text { get; private set; } = "";

        /// <summary>Replaces the text (as typing would).</summary>
        public void SetText(string text)
        {
            Text = text ?? "";
            if (Text.Length > MAX_LENGTH) Text = Text.Substring(0, MAX_LENGTH);
            field?.SetArguments(Text + "|");
            problem?.Owner.SetActive(false);
        }

        bool _confirmDrop;

        /// <param name="check">Gives the sheet key of what is wrong with a text, or null when it will do.</param>
        /// <param name="confirmDrop">A dropped file is the answer, as OK would take it (a prompt for a file).</param>
        /// <returns>The text confirmed, or null when the prompt was cancelled.</returns>
        public async Routine<string> Ask(string titleKey, string bodyKey, string initial, Func<string, string> check = null, bool confirmDrop = false)
        {
            var outer = await Routine.SelfScope();
            _confirmDrop = confirmDrop;
            using (ScopeApi.Scope(outer, out var scope))
            {
                Owner.ActivateScope(scope);
                title.Show(titleKey);
                body.Show(bodyKey);
                SetText(initial);
                var (answer, sAnswer) = React.PubSub<string>(scope);
                okButton.ToSub(scope).OnNext(() =>
                {
                    var wrong = check?.Invoke(Text.Trim());
                    if (wrong == null)
                    {
                        answer.Next(Text.Trim());
                        return;
                    }
                    problem.Show(wrong);
                    problem.Owner.SetActive(true);
                }, scope);
                cancelButton.ToSub(scope).OnNext(() => answer.Next(null), scope);
                return await sAnswer;
            }
        }

        protected override void Update()
        {
            var input = TextInput.Current;
            if (input == null) return;
            var text = Text;
            var dropped = input.DroppedFiles.Count > 0;
            if (dropped) text = input.DroppedFiles[input.DroppedFiles.Count - 1];
            text += input.Typed;
            for (var i = 0; i < input.Backspaces && text.Length > 0; i++)
                text = text.Substring(0, text.Length - (char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1));
            if (text != Text) SetText(text);
            // Enter on a focused button (cancel) is that button's; otherwise it is OK.
            var enter = input.Enter && !UiFocus.Of(Owner.Scene.Engine).TakesKeys;
            if (enter || (dropped && _confirmDrop)) okButton.Click();
        }

        void ClickCancel() => cancelButton.Click();

        protected override void OnEnable()
        {
            BackButtonManager.Register(ClickCancel);
            // A space typed into the field is a character, not a press of the focused button.
            UiFocus.Of(Owner.Scene.Engine).Typing = true;
        }

        protected override void OnDisable()
        {
            BackButtonManager.UnRegister(ClickCancel);
            UiFocus.Of(Owner.Scene.Engine).Typing = false;
        }
    }
}
