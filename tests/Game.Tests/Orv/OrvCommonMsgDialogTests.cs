/*
 * Checks the message box that OrvCommonMsgDialog.Show builds from a title, a text and either
 * callbacks or a list of button data. The constructor registers the template and shows a screen,
 * so a box has something to be built from and a view to stack on. Tests then read the buttons'
 * names, texts, colours and spacing, press one, and check that its callback ran or that the box is
 * gone.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class OrvCommonMsgDialogTests : IDisposable
{
    private readonly ViewFixture _f = new();

    public void Dispose() => _f.Dispose();
    private readonly OrvView _screen;

    public OrvCommonMsgDialogTests()
    {
        OrvCommonMsgDialogTemplate.Register();
        _screen = _f.Screen<RecordingView>("Home");
        // This screen is the top view before a box opens: it becomes the box's floatParentDialog
        // and must be on top again after the close.
        _screen.Show(false);
    }

    /// <summary>
    /// Node names come from the button ids, so they show both which buttons exist and their order.
    /// </summary>
    private static string[] Names(OrvCommonMsgDialog box) => box.buttons.Select(b => b.Node.Name).ToArray();

    private static string Text(Button b) => b.Node.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void Confirm_and_cancel_give_cancel_left_of_ok_fifty_apart()
    {
        var calls = new List<string>();

        // The confirm action is passed first but its button comes second: buttons[0] is Cancel and
        // buttons[1] is Ok.
        var box = OrvCommonMsgDialog.Show("Reset", "Start over?", () => calls.Add("ok"), () => calls.Add("cancel"), _f.Root)!;
        // The frame lets the layout settle before world positions are compared and a tap is aimed
        // at a button.
        _f.Host.RunFrames(1);

        Assert.Equal(["1", "2"], Names(box));
        Assert.Equal(["Cancel", "Ok"], box.buttons.Select(Text));
        Assert.Equal(50, box.btnLayoutGroup!.Spacing);
        Assert.True(box.buttons[0].Node.WorldPosition.X < box.buttons[1].Node.WorldPosition.X);
        Assert.Equal(UIUtils.ColorWithHtmlStr("#A9A9A9"), box.buttons[0].Node.GetComponent<Image>()!.Color);
        Assert.Equal(UIUtils.ColorWithHtmlStr("#51C5C1"), box.buttons[1].Node.GetComponent<Image>()!.Color);
        var label = box.buttons[1].Node.GetComponentInChildren<Label>()!;
        Assert.Equal(35, label.FontSize);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal("Reset", box.uiTitle!.Text);
        Assert.Equal("Start over?", box.uiContent!.Text);
        Assert.Same(box, ViewFixture.Top);
        Assert.Same(_screen, box.floatParentDialog);

        _f.Host.Tap(box.buttons[1].Node);

        Assert.Equal(["ok"], calls);
        Assert.True(box.Node.IsDestroyed);
        Assert.Same(_screen, ViewFixture.Top);
    }

    [Fact]
    public void Confirm_only_gives_one_ok_button_and_a_null_action_still_closes()
    {
        // The cast selects the callback overload; a bare null would fit the button list as well.
        var box = OrvCommonMsgDialog.Show("Info", "Saved.", (Callback?)null, _f.Root)!;

        Assert.Equal(["1"], Names(box));
        Assert.Equal("Ok", Text(box.buttons[0]));

        box.buttons[0].Click();
        Assert.True(box.Node.IsDestroyed);
    }

    [Fact]
    public void Three_buttons_sit_ten_apart_with_their_own_looks()
    {
        var picked = -1;
        // Each lambda captures its own i, so clicking buttons[1] sets picked to 1 although its id
        // is 11.
        var datas = Enumerable.Range(0, 3).Select(i => new MsgBtnData
        {
            id = 10 + i,
            text = "B" + i,
            textSize = 20 + i,
            textColor = new Color(0, 0, 1, 1),
            callback = () => picked = i,
        }).ToList();

        var box = OrvCommonMsgDialog.Show("Pick", "One of three", datas, _f.Root)!;

        Assert.Equal(10, box.btnLayoutGroup!.Spacing);
        Assert.Equal(["10", "11", "12"], Names(box));
        Assert.Equal(22, box.buttons[2].Node.GetComponentInChildren<Label>()!.FontSize);
        // bgColor was not set in the data, so the button takes the default, opaque black.
        Assert.Equal(new Color(0, 0, 0, 1), box.buttons[2].Node.GetComponent<Image>()!.Color);
        // The box holds the caller's list itself, not a copy.
        Assert.Same(datas, box.btnDataList);
        Assert.False(box.btnItem!.ActiveSelf);

        box.buttons[1].Click();
        Assert.Equal(1, picked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_buttons_warns_and_shows_nothing(bool nullList)
    {
        using var capture = Log.Capture();
        // Counted beforehand to prove that no half-built box is left under the root.
        var childrenBefore = _f.Root.ChildCount;

        // A null list and an empty one end the same way: a null result and a single warning.
        var box = OrvCommonMsgDialog.Show("t", "c", nullList ? null : new List<MsgBtnData>(), _f.Root);

        Assert.Null(box);
        Assert.Equal(childrenBefore, _f.Root.ChildCount);
        Assert.Same(_screen, ViewFixture.Top);
        Assert.EndsWith("[Orv] Msg dialog btnDatas is null", Assert.Single(capture.Warnings).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Msg_btn_data_defaults_and_safe_callback()
    {
        var data = new MsgBtnData();
        // With no callback set this must simply return; an exception here would fail the test.
        data.SefeCallback();

        Assert.Equal(0, data.id);
        Assert.Equal(35, data.textSize);
        Assert.Equal(new Color(1, 1, 1, 1), data.textColor);
        Assert.Equal(new Color(0, 0, 0, 1), data.bgColor);
    }
}
