using System;
using Lib.DataFlow;
using Platform.Scene;

namespace UI
{
    /// <summary>The yes/no dialog the back key offers where no screen has a back action of its own.</summary>
    public sealed class QuitDialog : Component
    {
        Action _answerYes = ActionEmpty.Empty;
        Action _answerNo = ActionEmpty.Empty;

        public void Show(Action answerYes, Action answerNo)
        {
            _answerYes = answerYes ?? ActionEmpty.Empty;
            _answerNo = answerNo ?? ActionEmpty.Empty;
            Owner.SetActive(true);
        }

        public void Hide() => Owner.SetActive(false);

        public void OnSelectYes()
        {
            _answerYes();
            Hide();
        }

        public void OnSelectNo()
        {
            _answerNo();
            Hide();
        }
    }
}
