/*
 * Checks the life cycle of full-screen views: show and close hooks, links between views, jumps,
 * and fitting to the safe area. Callback fields run inside the Show or Close call and are used
 * once, while the BeforeShow and AfterShow methods run on the next frame; RecordingView notes the
 * order in Calls. Close shows the son if one is set, otherwise the parent, and JumpTo goes around
 * both. Most expectations depend on whether a frame was run in between.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class OrvViewTests : IDisposable
{
    private readonly ViewFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Show_runs_both_callbacks_at_once_and_the_hooks_a_frame_later()
    {
        var view = _f.Screen<RecordingView>("Home");
        view.InitWidgets();
        view.beforeShowCallback = () => view.Calls.Add("beforeShowCallback");
        view.afterShowCallback = () => view.Calls.Add("afterShowCallback");

        view.Show(true);

        Assert.True(view.IsShow());
        Assert.Equal(["beforeShowCallback", "afterShowCallback"], view.Calls);
        _f.Host.RunFrames(1);
        Assert.Equal(["beforeShowCallback", "afterShowCallback", "BeforeShow", "AfterShow"], view.Calls);

        view.Close(false);
        // The second round adds the hook methods but not the callbacks, which were cleared when
        // they ran the first time.
        view.Show(false);
        _f.Host.RunFrames(1);
        Assert.Equal(
            ["beforeShowCallback", "afterShowCallback", "BeforeShow", "AfterShow", "AfterClose", "BeforeShow", "AfterShow"],
            view.Calls);
        Assert.Null(view.beforeShowCallback);
        Assert.Null(view.afterShowCallback);
    }

    [Fact]
    public void A_hook_that_sets_itself_again_keeps_the_new_setting()
    {
        var view = _f.Screen<RecordingView>("Home");
        var runs = 0;
        Callback again = () => runs += 10;
        view.afterCloseCallback = () =>
        {
            runs++;
            // The field must be emptied before the callback is invoked; clearing it afterwards
            // would wipe the value set here.
            view.afterCloseCallback = again;
        };

        view.Close(true);
        view.Show(true);
        view.Close(true);
        view.Show(true);
        view.Close(true);

        // The first close adds 1, the second adds 10 and the third finds an empty field: 11.
        Assert.Equal(11, runs);
    }

    [Fact]
    public void Son_goes_forward_once_then_the_parent_is_the_way_back()
    {
        var home = _f.Screen<RecordingView>("Home");
        var menu = _f.Screen<RecordingView>("Menu");
        var level = _f.Screen<RecordingView>("Level");
        home.Show(true);
        home.SetSonDialog(menu);
        home.Close(true);
        Assert.True(menu.IsShow());
        Assert.False(home.IsShow());

        // Linking level as the son outranks menu's parent, so the next close goes forward and home
        // stays hidden.
        menu.SetSonDialog(level);
        var closed = 0;
        menu.afterCloseCallback = () => closed++;
        menu.Close(true);
        Assert.True(level.IsShow());
        Assert.False(home.IsShow());
        Assert.Same(menu, level.parentDialog);
        Assert.Equal(1, closed);

        // Level has no son, so its close goes back to the parent that the forward step gave it.
        level.Close(true);
        Assert.True(menu.IsShow());
        Assert.Null(menu.sonDialog);

        // The forward link was used once; now the close goes back to the parent.
        menu.Close(true);
        Assert.True(home.IsShow());
        Assert.False(level.IsShow());
        // Menu has closed twice by now, but its callback was spent on the first close.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Jump_shows_the_target_and_skips_the_normal_close_hooks()
    {
        var home = _f.Screen<RecordingView>("Home");
        var menu = _f.Screen<RecordingView>("Menu");
        var parent = _f.Screen<RecordingView>("Parent");
        var son = _f.Screen<RecordingView>("Son");
        var target = _f.Screen<RecordingView>("Target");
        foreach (var v in new[] { menu, parent, son, target })
            v.InitWidgets();
        home.Show(true);
        // Parent and son are both set so that a normal close would show one of them; the jump must
        // show neither.
        home.parentDialog = parent;
        home.sonDialog = son;
        var order = new List<string>();
        home.afterCloseCallback = () => order.Add("afterClose");
        // The text records whether target was visible at that moment; "True" proves that it was
        // shown before this callback ran.
        home.afterJumpToCallback = () => order.Add("afterJumpTo:" + target.IsShow());

        home.JumpTo(target);

        Assert.Equal(["afterJumpTo:True"], order);
        Assert.Equal(["AfterClose"], home.Calls);
        Assert.False(home.IsShow());
        Assert.True(target.IsShow());
        Assert.False(son.IsShow());
        Assert.False(parent.IsShow());
        Assert.Null(home.JumpToCallback);
        // The jump runs the AfterClose method but not this callback, which stays set for a later
        // normal close.
        Assert.NotNull(home.afterCloseCallback);
        Assert.Same(target, ViewFixture.Top);
    }

    [Fact]
    public void Screen_close_keeps_the_top_until_the_next_show()
    {
        var home = _f.Screen<RecordingView>("Home");
        var menu = _f.Screen<RecordingView>("Menu");
        home.Show(true);
        menu.Show(true);
        Assert.Same(menu, ViewFixture.Top);

        menu.Close(true);

        // Unlike a pop-up, a closed screen does not hand the top back, so Top can name a hidden
        // view.
        Assert.Same(menu, ViewFixture.Top);
    }

    [Fact]
    public void Safe_area_fitting_sets_the_anchors_once()
    {
        // The rectangle is measured from the top edge and the anchors from the bottom: 88 above
        // and 64 below give 64/1280 = 0.05 and 1192/1280 = 0.93125.
        _f.Host.Canvas.SafeArea = new Rect(0, 88, 720, 1280 - 88 - 64);
        var view = _f.Screen<RecordingView>("Game");

        view.Show(true);

        Assert.Equal(new Vec2(0, 64f / 1280), view.Node.AnchorMin);
        Assert.Equal(new Vec2(1, (1280f - 88) / 1280), view.Node.AnchorMax);
        Assert.True(view.isAdaptive);

        // A second fit would give an AnchorMax of (0.95, 1); the old value stays because the view
        // was already fitted.
        _f.Host.Canvas.SafeArea = new Rect(36, 0, 648, 1280);
        view.Close(false);
        view.Show(false);
        Assert.Equal(new Vec2(1, (1280f - 88) / 1280), view.Node.AnchorMax);
    }

    [Fact]
    public void Set_btn_on_click_wires_a_button_and_ignores_a_missing_one()
    {
        var view = _f.Screen<RecordingView>("Home");
        var button = new Node("btn").AddComponent<Button>();
        var clicks = 0;

        // A null button is accepted and wires nothing, so the single click counts once.
        view.SetBtnOnClick(null, () => clicks++);
        view.SetBtnOnClick(button, () => clicks++);
        button.onClick.Invoke();

        Assert.Equal(1, clicks);
    }
}
