using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>An animated pop-up: it stacks on the top view, hands the top back when it closes and is destroyed.</summary>
public class UIFloatDialog : UIDialog
{
    public OrvView? floatParentDialog;
    public UIButton?[] mCloseBtn = [];

    /// <summary>The button Enter presses while this pop-up is on top.</summary>
    public UIButton? mDefaultButton;

    private readonly HashSet<UIButton> mWiredCloseBtns = new();

    public override void Awake()
    {
        base.Awake();
        WireCloseButtons();
    }

    public override void Show(bool playAnim)
    {
        // A template fills mCloseBtn after the component was added, so the wiring is completed here too.
        WireCloseButtons();
        base.Show(playAnim);
    }

    private void WireCloseButtons()
    {
        foreach (var btn in mCloseBtn)
        {
            if (btn != null && mWiredCloseBtns.Add(btn))
                btn.onClick.AddListener(CloseForBtn);
        }
    }

    public void CloseForBtn()
    {
        Close(true);
    }

    public override void SignInFloatParentDialog(OrvView parent)
    {
        floatParentDialog = parent;
    }

    public override void MakeRelationship()
    {
        OrvFloatDialog.JoinPopupChain(this);
    }

    // Pop-ups keep the rectangle their template gives them.
    public override void AdaptiveScreen()
    {
    }

    public override void DoAfterClose()
    {
        OrvFloatDialog.FinishClose(this, floatParentDialog);
    }

    public override void OnDestroy()
    {
        OrvFloatDialog.ForgetDestroyed(this, floatParentDialog);
    }

    /// <summary>
    /// Closes every pop-up of the same parent (only this one animates), then the parent jump-closes to
    /// <paramref name="targetdialog"/>.
    /// </summary>
    public override void JumpTo(OrvView targetdialog)
    {
        var parent = floatParentDialog;
        if (parent == null)
            return;
        JumpToCallback = () => parent.JumpTo(targetdialog);
        CloseFloatBrotherDialogToJump(parent);
    }

    public override void DoCloseToJump()
    {
        if (Node.IsDestroyed)
            return;
        OrvFloatDialog.LeaveParent(this, floatParentDialog, handTopBack: false);
        RunJumpCallbacks();
        AfterClose();
        Node.Destroy();
    }

    private void CloseFloatBrotherDialogToJump(OrvView parent)
    {
        // Closing takes each pop-up out of the parent's list, so walk a copy.
        var brothers = parent.GetFloatSonDialog().ToArray();
        for (var i = brothers.Length - 1; i >= 0; i--)
            brothers[i].CloseToJump(ReferenceEquals(brothers[i], this));
    }
}
