using System.Collections;
using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>
/// A view with entry and exit animations: <see cref="anims"/> play forward one after another on show and
/// backwards in reverse order on close. Missing entries are skipped.
/// </summary>
public class UIDialog : OrvView
{
    public TweenAnimation?[] anims = [];

    // A close that is already under way owns the view; a second request (a double tap, back during the
    // animation) would otherwise finish the close twice.
    private bool mClosing;
    private RoutineHandle? mCloseRoutine;
    private RoutineHandle? mShowRoutine;

    public static T? Create<T>(Node parent, string? templateName = null)
        where T : Component
    {
        return ViewFactory.Create<T>(parent, templateName);
    }

    /// <summary>True while a close sequence runs.</summary>
    public bool IsClosing => mClosing;

    /// <summary>
    /// Back on a screen: to the screen under it. A screen reached by a jump has none, and closing it would
    /// leave an empty window, so back goes to the flavour's hub (the level screen of the packs, or home).
    /// </summary>
    protected void BackToParentOrHub()
    {
        if (floatSonDialog.Count > 0)
            return;
        if (parentDialog is null && UIControl.gUIControl is { } c)
            SetSonDialog(c.isNewUser ? c.uiGameLevel : c.uiHome);
        Close(true);
    }

    public override void Show(bool playAnim)
    {
        // Showing again cancels a close still under way.
        mCloseRoutine?.Stop();
        mCloseRoutine = null;
        mClosing = false;
        Node.SetActive(true);
        Node.SetAsLastSibling();
        AdaptiveScreen();
        ResetLinksAndJoin();
        StartBeforeShow();
        mShowRoutine?.Stop();
        mShowRoutine = null;
        if (playAnim && anims.Length > 0 && HasPresent())
            mShowRoutine = StartRoutine(ShowSequence());
        else
            StartAfterShow();
    }

    public override void Close(bool playAnim)
    {
        BeginClose(playAnim, DoAfterClose);
    }

    public override void CloseToJump(bool playAnim)
    {
        BeginClose(playAnim, DoCloseToJump);
    }

    private void BeginClose(bool playAnim, Action finish)
    {
        if (mClosing || Node.IsDestroyed)
            return;
        // A view closed during its entry never reports itself shown.
        mShowRoutine?.Stop();
        mShowRoutine = null;
        if (playAnim && anims.Length > 0 && HasPresent())
        {
            mClosing = true;
            mCloseRoutine = StartRoutine(CloseSequence(finish));
        }
        else
        {
            finish();
        }
    }

    private IEnumerator ShowSequence()
    {
        for (var i = 0; i < anims.Length; i++)
        {
            var anim = anims[i];
            if (!IsPresent(anim))
                continue;
            anim!.PlayForward();
            yield return new WaitForSeconds(anim.FullDuration);
        }
        mShowRoutine = null;
        StartAfterShow();
    }

    private IEnumerator CloseSequence(Action finish)
    {
        for (var i = anims.Length - 1; i >= 0; i--)
        {
            var anim = anims[i];
            if (!IsPresent(anim))
                continue;
            anim!.PlayBackwards();
            yield return new WaitForSeconds(anim.FullDuration);
        }
        mClosing = false;
        mCloseRoutine = null;
        finish();
    }

    // With no entry present the sequences would only walk past missing slots, so they finish on the spot.
    private bool HasPresent() => Array.Exists(anims, IsPresent);

    private static bool IsPresent(TweenAnimation? anim) => anim != null && Node.IsAlive(anim.Node);
}
