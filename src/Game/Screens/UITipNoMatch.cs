using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>No free pair is left: a re-deal for a rewarded video watched to its end, or giving up.</summary>
public sealed class UITipNoMatch : UIFloatDialog
{
    public const string TemplateName = "UITipNoMatch";

    public Action? mContinueCallback;
    public Action? mGiveUpCallback;

    static UIControl Control => UIControl.gUIControl!;

    public void Continue() =>
        Control.ShowVideoToPay(() =>
        {
            if (mContinueCallback is { } cont)
                afterCloseCallback = () => cont();
            Close(true);
        });

    public void GiveUp()
    {
        if (IsClosing || Node.IsDestroyed)
            return;
        if (mGiveUpCallback is { } giveUp)
            afterJumpToCallback = () => giveUp();
        JumpTo(Control.gameMode == Define.GameMode.daily ? Control.uiDailyChallenge : Control.uiLevel);
    }

    // Closing would leave a dead board behind (a daily board has no shuffle), so the back key gives up.
    public override void BackKey()
    {
        if (floatSonDialog.Count == 0)
            GiveUp();
    }
}
