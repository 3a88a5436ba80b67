using GameEngine;

namespace Orv;

/// <summary>Base of the library's pop-ups: they stack on the top view and are destroyed when they close.</summary>
public class OrvFloatDialog : OrvView
{
    public OrvView? floatParentDialog;

    /// <summary>
    /// Makes a pop-up from the template named <paramref name="templateName"/> (the type's name when empty) under
    /// <paramref name="parent"/>, filling exactly the area its anchors give it. Null when the template is unknown.
    /// </summary>
    public static T? Create<T>(Node parent, string? templateName = null)
        where T : Component
    {
        return ViewFactory.Create<T>(parent, templateName);
    }

    public override void SignInFloatParentDialog(OrvView parent)
    {
        floatParentDialog = parent;
    }

    public override void MakeRelationship()
    {
        JoinPopupChain(this);
    }

    // Pop-ups keep the rectangle their template gives them.
    public override void AdaptiveScreen()
    {
    }

    public override void Show(bool playAnim)
    {
        Node.SetActive(true);
        AdaptiveScreen();
        Node.SetAsLastSibling();
        ResetLinksAndJoin();
        StartBeforeShow();
        StartAfterShow();
    }

    public override void Close(bool playAnim)
    {
        DoAfterClose();
    }

    public override void DoAfterClose()
    {
        FinishClose(this, floatParentDialog);
    }

    /// <summary>The end of a pop-up's close: hand the top back, run the one-shot hook and AfterClose, destroy.</summary>
    internal static void FinishClose(OrvView popup, OrvView? parent)
    {
        // A pop-up is closed once; a second request reaches a destroyed object.
        if (popup.Node.IsDestroyed)
            return;
        LeaveParent(popup, parent, handTopBack: true);
        RunOnce(popup.afterCloseCallback, () => popup.afterCloseCallback = null);
        popup.AfterClose();
        popup.Node.Destroy();
    }

    public override void OnDestroy()
    {
        ForgetDestroyed(this, floatParentDialog);
    }

    /// <summary>
    /// A pop-up destroyed without closing (its object removed by other code) still leaves its parent's list:
    /// otherwise the parent would wait for it for ever and never answer the back key again.
    /// </summary>
    internal static void ForgetDestroyed(OrvView popup, OrvView? parent)
    {
        if (parent == null || !parent.floatSonDialog.Contains(popup))
            return;
        var wasTop = !CurrentTopDialog.IsQuitting && CurrentTopDialog.HasInstance && ReferenceEquals(CurrentTopDialog.Top, popup);
        LeaveParent(popup, parent, handTopBack: wasTop);
    }

    /// <summary>Registers <paramref name="popup"/> on the current top view and makes it the top.</summary>
    internal static void JoinPopupChain(OrvView popup)
    {
        var top = CurrentTopDialog.Top;
        // A pop-up that jump-closed leaves the pointer on its destroyed self; nothing can stack on that.
        if (top != null && !Node.IsAlive(top.Node))
            top = null;
        if (top != null)
        {
            OrvLog.Info("CurrentTopDialog.Instance.mCurrentTopDialog = " + top);
            top.SignInFloatSonDialog(popup);
        }
        CurrentTopDialog.Top = popup;
    }

    internal static void LeaveParent(OrvView popup, OrvView? parent, bool handTopBack)
    {
        if (parent == null)
            return;
        if (handTopBack)
            CurrentTopDialog.Top = parent;
        parent.SignOutFloatSonDialog(popup);
    }
}
