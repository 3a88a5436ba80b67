using GameEngine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>The openers of the menus' pop-ups and of the pop-ups the menus call, and Enter on a pop-up.</summary>
public sealed partial class UIControl
{
    public UIOption? uiOption;
    public UISetting? uiSetting;
    public UIPause? uiPause;
    public UITipMenu? uiTipMenu;

    public void ShowOption() => ShowDialog(ref uiOption, UIOption.TemplateName);

    public void ShowSetting() => ShowDialog(ref uiSetting, UISetting.TemplateName);

    public void ShowPause() => ShowDialog(ref uiPause, UIPause.TemplateName);

    public void ShowTipMenu() => ShowDialog(ref uiTipMenu, UITipMenu.TemplateName);

    /// <summary>Enter presses the default button of the pop-up on top, as a click on it would.</summary>
    public override void Update(float dt)
    {
        if (Input.GetSubmitKeyDown())
            PressDefaultButton();
    }

    /// <summary>True when the top view is a pop-up with a default button that took the press.</summary>
    public bool PressDefaultButton()
    {
        if (CurrentTopDialog.Instance?.mCurrentTopDialog is not UIFloatDialog top || !Node.IsAlive(top.Node) || top.IsClosing)
            return false;
        UIButton? button = top.mDefaultButton;
        if (button is null || !Node.IsAlive(button.Node) || !button.IsInteractable())
            return false;
        button.OnPointerClick(new PointerEventData());
        return true;
    }
}
