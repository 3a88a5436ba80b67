/*
 * Keeps the record of the simple consent dialog: whether its first showing is still to come, and
 * whether the player agreed. Two singletons load it under the same key, one through the game's
 * save store and one through the library's preferences access, and each saves after every setter.
 * The dialog works with the library's singleton: being shown clears the first-show flag, and a
 * button stores the answer and then closes.
 */
using MahjongTamberlo;
using GameEngine;

namespace MahjongTamberlo
{
    /// <summary>The agree/disagree record of the simple consent dialog, under "GDPRConfirm".</summary>
    public sealed class GDPRConfirm
    {
        public bool firstShow = true;
        /// <summary>
        /// A new record reads as agreed until an answer is stored.
        /// </summary>
        public bool agree = true;
    }

    /// <summary>The game's owner of the consent dialog record, through the game's save store.</summary>
    public sealed class DataGDPRConfirm : Singleton<DataGDPRConfirm>
    {
        public const string SaveKey = "GDPRConfirm";

        public GDPRConfirm data = new();

        protected override void Awake()
        {
            data = GameSaveData.Instance.LoadOrCreate(SaveKey, static () => new GDPRConfirm());
            Save();
        }

        void Save() => GameSaveData.Instance.Save(SaveKey, data);

        public bool GetGDPRFirstShow() => data.firstShow;

        public void SetGDPRFirstShow(bool first)
        {
            data.firstShow = first;
            Save();
        }

        public bool GetGDPRAgreeState() => data.agree;

        public void SetGDPRAgreeState(bool agree)
        {
            data.agree = agree;
            Save();
        }
    }
}

namespace Orv
{
    /// <summary>The library's owner of the same record, through the library's preferences access.</summary>
    public sealed class DataGDPRConfirm : Singleton<DataGDPRConfirm>
    {
        public const string SaveKey = "GDPRConfirm";

        public GDPRConfirm data = new();

        protected override void Awake()
        {
            // The load gives null both for a missing and for a damaged record; either way a fresh
            // one, with both flags true, is used and written back at once.
            data = OrvPrefs.LoadFromJson<GDPRConfirm>(SaveKey) ?? new GDPRConfirm();
            Save();
        }

        void Save() => OrvPrefs.SaveJsonData(SaveKey, data);

        public bool GetGDPRFirstShow() => data.firstShow;

        public void SetGDPRFirstShow(bool first)
        {
            data.firstShow = first;
            Save();
        }

        public bool GetGDPRAgreeState() => data.agree;

        public void SetGDPRAgreeState(bool agree)
        {
            data.agree = agree;
            Save();
        }
    }

    /// <summary>
    /// The library's simple consent dialog: its text scrolls only once it is shown; disagree and agree store the
    /// answer and close.
    /// </summary>
    public sealed class UIGDPRConfirmDialog : OrvFloatDialog
    {
        public const string TemplateName = "UIGDPRConfirmDialog";

        public ScrollView? scrollRect;
        public Button? btnDisagree;
        public Button? btnAgree;
        private bool _bound;

        public override void Show(bool playAnim)
        {
            if (!_bound)
            {
                _bound = true;
                // Off until AfterShow turns it on. This sits inside the one-time block, so only
                // the first Show switches it off.
                if (scrollRect is not null)
                    scrollRect.Enabled = false;
                btnDisagree?.onClick.AddListener(() => Answer(false));
                btnAgree?.onClick.AddListener(() => Answer(true));
            }
            base.Show(playAnim);
        }

        public override void AfterShow()
        {
            base.AfterShow();
            // Cleared by the showing, not by the answer: if the game ends before a button is
            // pressed, firstShow is already false and agree keeps its stored value.
            DataGDPRConfirm.Instance.SetGDPRFirstShow(false);
            if (scrollRect is not null)
                scrollRect.Enabled = true;
        }

        void Answer(bool agree)
        {
            // Stored before closing, so code that runs on close reads the new answer.
            DataGDPRConfirm.Instance.SetGDPRAgreeState(agree);
            Close(true);
        }
    }
}
