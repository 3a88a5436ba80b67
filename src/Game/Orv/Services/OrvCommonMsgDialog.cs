/*
 * Shows a message with one button per MsgBtnData entry, built at run time from a hidden template
 * button. The confirm and cancel overloads only build the entry list; the list overload creates
 * the dialog, fills it through Set and then shows it. Whichever button is pressed,
 * OnBtnClickCallback runs that entry's callback and closes the dialog.
 */
using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>The library's ready-made message box: a title, a text and a row of buttons that each close it.</summary>
public class OrvCommonMsgDialog : OrvFloatDialog
{
    public const string TemplateName = "OrvCommonMsgDialog";

    public Label? uiTitle;
    public Label? uiContent;

    /// <summary>Hidden button copied once per entry; it carries an <see cref="Image"/> and a child <see cref="Label"/>.</summary>
    public Node? btnItem;

    public HorizontalLayout? btnLayoutGroup;
    public List<Button> buttons = new();
    public List<MsgBtnData> btnDataList = new();

    /// <summary>
    /// Cancel is added first and so is the first copy in the layout. Ok has id 2 here but id 1 in
    /// the single-button overload, so an id alone does not tell which choice was made.
    /// </summary>
    public static OrvCommonMsgDialog? Show(string title, string content, Callback? confirm, Callback? cancel, Node parent)
    {
        var btns = new List<MsgBtnData>
        {
            new() { id = 1, text = "Cancel", bgColor = UIUtils.ColorWithHtmlStr("#A9A9A9"), callback = cancel },
            new() { id = 2, text = "Ok", bgColor = UIUtils.ColorWithHtmlStr("#51C5C1"), callback = confirm },
        };
        return Show(title, content, btns, parent);
    }

    public static OrvCommonMsgDialog? Show(string title, string content, Callback? confirm, Node parent)
    {
        var btns = new List<MsgBtnData>
        {
            new() { id = 1, text = "Ok", bgColor = UIUtils.ColorWithHtmlStr("#51C5C1"), callback = confirm },
        };
        return Show(title, content, btns, parent);
    }

    public static OrvCommonMsgDialog? Show(string title, string content, List<MsgBtnData>? btnDatas, Node parent)
    {
        // A dialog without entries would have no button to close it, so none is made. The caller
        // gets null, as with an unknown template, and no callback runs.
        if (btnDatas == null || btnDatas.Count == 0)
        {
            OrvLog.Warning("Msg dialog btnDatas is null");
            return null;
        }
        var dialog = Create<OrvCommonMsgDialog>(parent, TemplateName);
        if (dialog == null)
            return null;
        dialog.Set(title, content, btnDatas);
        dialog.Show(true);
        return dialog;
    }

    public void Set(string title, string content, List<MsgBtnData> btnDatas)
    {
        btnDataList = btnDatas;
        buttons = new List<Button>();
        if (uiTitle != null)
            uiTitle.Text = title;
        if (uiContent != null)
            uiContent.Text = content;
        AddBtns(btnDatas);
    }

    public void AddBtns(List<MsgBtnData> btnDatas)
    {
        // One or two buttons stand 50 apart; three or more move up to 10.
        if (btnLayoutGroup != null)
            btnLayoutGroup.Spacing = btnDatas.Count < 3 ? 50 : 10;
        if (btnItem == null || btnLayoutGroup == null)
            return;
        foreach (var data in btnDatas)
        {
            var copy = NodeCopy.Instantiate(btnItem);
            if (copy == null)
                return;
            copy.SetParent(btnLayoutGroup.Node, false);
            copy.LocalScale = new Vec3(1, 1, 1);
            // The template is hidden, so each copy has to be switched on.
            copy.SetActive(true);
            copy.Name = data.id.ToString(CultureInfo.InvariantCulture);
            var bg = copy.GetComponent<Image>();
            if (bg != null)
                bg.Color = data.bgColor;
            var label = copy.GetComponentInChildren<Label>();
            if (label != null)
            {
                label.Text = data.text;
                label.FontSize = data.textSize;
                label.Color = data.textColor;
            }
            // A copy without a Button stays visible but gets no click handler and is left out of
            // the list, so buttons can be shorter than btnDataList and their indexes may differ.
            var button = copy.GetComponent<Button>();
            if (button == null)
                continue;
            var entry = data;
            button.OnClick += () => OnBtnClickCallback(entry);
            buttons.Add(button);
        }
    }

    public void OnBtnClickCallback(MsgBtnData data)
    {
        // The callback runs before the close, while this dialog's node still exists; Close ends in
        // its destruction.
        data.SefeCallback();
        Close(true);
    }
}
