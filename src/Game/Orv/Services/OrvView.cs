using System.Collections;
using GameEngine;

namespace Orv;

/// <summary>
/// Base of every screen and pop-up: show and close life cycle, son/parent navigation, the back key and
/// safe-area fitting. Persistent screens toggle active; pop-ups (see <see cref="OrvFloatDialog"/>) are destroyed.
/// </summary>
public class OrvView : Component
{
    public OrvView? parentDialog;
    public OrvView? sonDialog;
    public List<OrvView> floatSonDialog = new();
    public Callback? JumpToCallback;
    public bool isAdaptive;

    // Frame bookkeeping that keeps one back press from travelling through several views (see Update).
    private int mShownFrame = -1;
    private int mFloatSonLeftFrame = -1;

    public Callback? beforeShowCallback { get; set; }

    public Callback? afterShowCallback { get; set; }

    public Callback? afterCloseCallback { get; set; }

    public Callback? afterJumpToCallback { get; set; }

    public virtual void SignInFloatParentDialog(OrvView parent)
    {
    }

    public virtual void SignInFloatSonDialog(OrvView floatson)
    {
        floatson.SignInFloatParentDialog(this);
        floatSonDialog.Add(floatson);
    }

    public virtual void SignOutFloatSonDialog(OrvView floatson)
    {
        if (floatSonDialog.Remove(floatson))
            mFloatSonLeftFrame = Time.frameCount;
    }

    public virtual void MakeRelationship()
    {
        CurrentTopDialog.Top = this;
    }

    public virtual void AdaptiveScreen()
    {
        if (isAdaptive)
            return;
        var canvas = Node.Canvas;
        if (canvas != null)
        {
            var safe = canvas.SafeArea;
            var screen = canvas.ScreenSize;
            // The safe area is measured from the top-left with Y down; anchors count from the bottom.
            var bottom = screen.Y - (safe.Y + safe.Height);
            Node.AnchorMin = new Vec2(safe.X / screen.X, bottom / screen.Y);
            Node.AnchorMax = new Vec2((safe.X + safe.Width) / screen.X, (bottom + safe.Height) / screen.Y);
            isAdaptive = true;
        }
    }

    public virtual void Show(bool playAnim)
    {
        Node.SetActive(true);
        AdaptiveScreen();
        ResetLinksAndJoin();
        StartBeforeShow();
        StartAfterShow();
    }

    public virtual void BeforeShow()
    {
    }

    public virtual void AfterShow()
    {
    }

    public virtual void Close(bool playAnim)
    {
        DoAfterClose();
    }

    public virtual void DoAfterClose()
    {
        if (sonDialog != null)
            sonDialog.Show(true);
        else if (parentDialog != null)
            parentDialog.Show(true);
        RunOnce(afterCloseCallback, () => afterCloseCallback = null);
        AfterClose();
        Node.SetActive(false);
    }

    public virtual void AfterClose()
    {
    }

    public virtual void BackKey()
    {
        if (floatSonDialog.Count == 0)
            Close(true);
    }

    public virtual void JumpTo(OrvView targetdialog)
    {
        JumpToCallback = () => targetdialog.Show(true);
        CloseToJump(true);
    }

    public virtual void CloseToJump(bool playAnim)
    {
        DoCloseToJump();
    }

    public virtual void DoCloseToJump()
    {
        RunJumpCallbacks();
        AfterClose();
        Node.SetActive(false);
    }

    /// <summary>Not called by the framework; layouts bind it to a close button.</summary>
    public virtual void DoClose()
    {
        BackKey();
    }

    public virtual void InitWidgets()
    {
        Node.SetActive(false);
    }

    public bool GetDialogActiveSelf() => Node.ActiveSelf;

    public bool IsShow() => Node.ActiveSelf;

    public void SetSonDialog(OrvView son)
    {
        sonDialog = son;
        son.parentDialog = this;
    }

    public List<OrvView> GetFloatSonDialog() => floatSonDialog;

    public void ClearFloatSonDialog() => floatSonDialog.Clear();

    public void SetBtnOnClick(Button? btn, Action onclik)
    {
        btn?.onClick.AddListener(onclik);
    }

    /// <summary>
    /// The back key, once per frame. A view shown during this frame, or one whose pop-up left during this frame,
    /// sat under something when the key went down, so it lets the press go: that keeps the outcome independent of
    /// the order in which the views are updated.
    /// </summary>
    public override void Update(float dt)
    {
        if (!Input.GetBackKeyDown())
            return;
        var frame = Time.frameCount;
        if (mShownFrame == frame || mFloatSonLeftFrame == frame)
            return;
        BackKey();
    }

    public override string ToString() => (Node is null ? "null" : Node.Name) + " (" + GetType().FullName + ")";

    /// <summary>Show steps shared by every view: forget the forward link and open pop-ups, then join the chain.</summary>
    protected void ResetLinksAndJoin()
    {
        mShownFrame = Time.frameCount;
        sonDialog = null;
        floatSonDialog.Clear();
        MakeRelationship();
    }

    /// <summary>Runs <see cref="beforeShowCallback"/> now and <see cref="BeforeShow"/> one frame later.</summary>
    protected void StartBeforeShow()
    {
        RunOnce(beforeShowCallback, () => beforeShowCallback = null);
        StartRoutine(NextFrame(BeforeShow));
    }

    /// <summary>Runs <see cref="afterShowCallback"/> now and <see cref="AfterShow"/> one frame later.</summary>
    protected void StartAfterShow()
    {
        RunOnce(afterShowCallback, () => afterShowCallback = null);
        StartRoutine(NextFrame(AfterShow));
    }

    /// <summary>The two one-shot actions of a jump-close, in their order.</summary>
    protected void RunJumpCallbacks()
    {
        RunOnce(JumpToCallback, () => JumpToCallback = null);
        RunOnce(afterJumpToCallback, () => afterJumpToCallback = null);
    }

    /// <summary>Clears a one-shot hook before running it, so a hook that sets itself again keeps its new value.</summary>
    protected static void RunOnce(Callback? hook, Action clear)
    {
        if (hook == null)
            return;
        clear();
        hook();
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }
}
