/*
 * Carries one button's look and action; SefeCallback does nothing when callback is null, so a
 * button may omit it.
 */
using GameEngine;

namespace Orv;

/// <summary>One button of the message box.</summary>
public class MsgBtnData
{
    public int id;
    public string text = string.Empty;
    public Color textColor = new(1, 1, 1, 1);
    public Color bgColor = new(0, 0, 0, 1);
    public int textSize = 35;
    public Callback? callback;

    public void SefeCallback()
    {
        callback?.Invoke();
    }
}
