/*
 * Checks the life of a dialog on a headless host: showing, closing, jumping to another dialog, and
 * stacking pop-ups on a screen. The tests advance the host by seconds or frames, so a slide can be
 * sampled half way. Calls on the test dialogs lists the hooks that ran, in order, while the
 * callbacks are set by each test. The global current top dialog links the dialogs: a pop-up takes
 * it as parent when shown and hands it back when closed.
 */
using MahjongTamberlo.App;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv;
using static MahjongTamberlo.Game.Tests.App.DialogFixture;

namespace MahjongTamberlo.Game.Tests.App;

[Collection(SerialCollection.Name)]
public sealed class UIDialogTests : IDisposable
{
    private readonly ViewFixture _f = new();

    public void Dispose() => _f.Dispose();

    private double Now => _f.Host.Loop.GameTime;

    [Fact]
    public void Anims_play_forward_in_order_skipping_missing_ones_then_backwards_in_reverse()
    {
        var dialog = _f.Screen<TestDialog>("Dialog");
        // Each slide moves X from 0 to 100. A runs from 0 to 0.3 s and B from 0.3 to 0.8 s; the
        // null between them takes no time.
        var a = Slide(dialog.Node, "A", 0.3f);
        var b = Slide(dialog.Node, "B", 0.5f);
        dialog.anims = [a, null, b];
        double? shownAt = null;
        dialog.afterShowCallback = () => shownAt = Now;
        var start = Now;

        dialog.Show(true);
        Assert.Null(shownAt);
        _f.Host.RunSeconds(0.2);
        Assert.InRange(X(a), 1, 99);
        Assert.Equal(0, X(b));

        // Now 0.45 s in: A is over and B is 0.15 s into its 0.5 s.
        _f.Host.RunSeconds(0.25);
        Assert.Equal(100, X(a));
        Assert.InRange(X(b), 1, 99);
        Assert.Null(shownAt);

        Assert.True(_f.Host.RunUntil(() => shownAt != null, 2));
        // The lower bound allows only for rounding. The upper one allows two and a half frames at
        // 60 a second, about 0.04 s, because an end is noticed only on a frame.
        Assert.InRange(shownAt!.Value - start, 0.8 - 1e-6, 0.8 + (2.5 / 60));
        Assert.Equal(100, X(b));
        // The callback comes first and the AfterShow hook a frame later.
        Assert.DoesNotContain("AfterShow", dialog.Calls);
        _f.Host.RunFrames(1);
        Assert.Contains("AfterShow", dialog.Calls);

        double? closedAt = null;
        dialog.afterCloseCallback = () => closedAt = Now;
        start = Now;
        dialog.Close(true);
        // Closing starts with B, which is half way back after 0.25 s while A has not moved. The
        // dialog counts as shown until the whole exit is over.
        _f.Host.RunSeconds(0.25);
        Assert.InRange(X(b), 1, 99);
        Assert.Equal(100, X(a));
        Assert.True(dialog.IsShow());

        // At 0.65 s B has been back since 0.5 s and A is half way through its 0.3 s.
        _f.Host.RunSeconds(0.4);
        Assert.Equal(0, X(b));
        Assert.InRange(X(a), 1, 99);

        Assert.True(_f.Host.RunUntil(() => closedAt != null, 2));
        Assert.InRange(closedAt!.Value - start, 0.8 - 1e-6, 0.8 + (2.5 / 60));
        Assert.Equal(0, X(a));
        Assert.False(dialog.IsShow());
    }

    /// <summary>
    /// True plays a list that holds only a null; false has a real slide but asks for no animation.
    /// Neither leaves anything to wait for, so both callbacks must run inside Show and Close, with
    /// no frame run in between.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_present_anim_or_without_playAnim_show_and_close_finish_at_once(bool onlyMissing)
    {
        var playAnim = onlyMissing;
        var dialog = _f.Screen<TestDialog>("Dialog");
        dialog.anims = onlyMissing ? [null] : [Slide(dialog.Node, "A", 0.3f)];
        var shown = false;
        var closed = false;
        dialog.afterShowCallback = () => shown = true;
        dialog.afterCloseCallback = () => closed = true;

        dialog.Show(playAnim);
        Assert.True(shown);
        dialog.Close(playAnim);

        Assert.True(closed);
        Assert.False(dialog.IsShow());
    }

    [Fact]
    public void A_second_close_during_the_animation_is_ignored()
    {
        var dialog = _f.Screen<TestDialog>("Dialog");
        dialog.anims = [Slide(dialog.Node, "A", 0.3f)];
        dialog.Show(false);
        var closes = 0;
        dialog.afterCloseCallback = () => closes++;

        dialog.Close(true);
        _f.Host.RunSeconds(0.1);
        // The exit is 0.1 s into its 0.3 s. Neither another Close nor a CloseToJump may start a
        // second exit, or the callback would be counted twice.
        dialog.Close(true);
        dialog.CloseToJump(true);
        _f.Host.RunSeconds(0.5);

        Assert.Equal(1, closes);
        Assert.Equal(["AfterShow", "AfterClose"], dialog.Calls);
    }

    [Fact]
    public void A_dialog_closed_during_its_entry_never_reports_itself_shown()
    {
        var dialog = _f.Screen<TestDialog>("Dialog");
        dialog.anims = [Slide(dialog.Node, "A", 0.3f), Slide(dialog.Node, "B", 0.3f)];
        var shown = false;
        dialog.afterShowCallback = () => shown = true;

        dialog.Show(true);
        // Closes during the first slide, before the second has begun. The 2 s run below outlasts
        // the full 0.6 s entry, so a late AfterShow would be caught.
        _f.Host.RunSeconds(0.1);
        dialog.Close(true);
        _f.Host.RunSeconds(2);

        Assert.False(shown);
        Assert.False(dialog.IsShow());
        Assert.Equal(["AfterClose"], dialog.Calls);
    }

    [Fact]
    public void Show_draws_the_dialog_on_top_of_its_siblings()
    {
        var first = _f.Screen<TestDialog>("First");
        _f.Screen<TestDialog>("Second");

        first.Show(false);

        // Siblings draw in child order, so the last child is on top.
        Assert.Same(first.Node, _f.Root.Children[^1]);
    }

    [Fact]
    public void Pop_up_closes_animated_hands_the_top_back_and_is_destroyed()
    {
        var screen = _f.Screen<TestDialog>("Home");
        screen.Show(false);
        var popup = UIDialog.Create<TestPopup>(_f.Root, PopupWithSlide<TestPopup>(0.3f))!;
        popup.Show(true);
        // Show makes the pop-up the top dialog and adds it to the floatSonDialog list of the
        // dialog that was on top before.
        Assert.Same(popup, ViewFixture.Top);
        Assert.Equal([popup], screen.floatSonDialog);
        _f.Host.RunSeconds(0.4);

        popup.Close(true);
        // At 0.1 s of the 0.3 s exit the pop-up still exists and still holds the top. Both change
        // only when the slide has ended.
        _f.Host.RunSeconds(0.1);
        Assert.False(popup.Node.IsDestroyed);
        Assert.Same(popup, ViewFixture.Top);

        _f.Host.RunSeconds(0.3);
        Assert.True(popup.Node.IsDestroyed);
        Assert.Same(screen, ViewFixture.Top);
        Assert.Empty(screen.floatSonDialog);
    }

    [Fact]
    public void Close_button_closes_the_pop_up()
    {
        var screen = _f.Screen<TestDialog>("Home");
        screen.Show(false);
        // A slide of length 0 leaves no exit to wait for, so the result can be checked right after
        // the tap.
        var popup = UIDialog.Create<TestPopup>(_f.Root, PopupWithSlide<TestPopup>(0))!;
        popup.Show(true);
        _f.Host.RunFrames(1);

        _f.Host.Tap(popup.mCloseBtn[0]!.Node);

        Assert.True(popup.Node.IsDestroyed);
        Assert.Same(screen, ViewFixture.Top);
    }

    [Fact]
    public void Jump_from_a_pop_up_closes_its_brothers_at_once_then_the_screen_jumps()
    {
        var screen = _f.Screen<TestDialog>("Home");
        screen.anims = [Slide(screen.Node, "Out", 0.2f)];
        var target = _f.Screen<TestDialog>("Target");
        target.InitWidgets();
        screen.Show(false);
        var template = PopupWithSlide<TestPopup>(0.3f);
        var first = UIDialog.Create<TestPopup>(_f.Root, template)!;
        first.Show(false);
        // A shown pop-up becomes the top, and the next one would attach to it. Putting the screen
        // back on top makes all three pop-ups brothers under one parent.
        global::Orv.CurrentTopDialog.Instance.mCurrentTopDialog = screen;
        var second = UIDialog.Create<TestPopup>(_f.Root, template)!;
        second.Show(false);
        global::Orv.CurrentTopDialog.Instance.mCurrentTopDialog = screen;
        var third = UIDialog.Create<TestPopup>(_f.Root, template)!;
        third.Show(false);
        Assert.Equal([first, second, third], screen.floatSonDialog);
        var jumped = new List<string>();
        second.afterJumpToCallback = () => jumped.Add("second");
        first.afterJumpToCallback = () => jumped.Add("first");

        // The brothers skip their 0.3 s exit and are destroyed inside this call, with the first
        // one's jump callback already run. The second pop-up only starts its own exit here.
        second.JumpTo(target);

        Assert.True(first.Node.IsDestroyed);
        Assert.True(third.Node.IsDestroyed);
        Assert.False(second.Node.IsDestroyed);
        Assert.Equal(["first"], jumped);
        Assert.Equal([second], screen.floatSonDialog);

        // The exits run one after the other: the pop-up takes 0.3 s, then the screen 0.2 s. At
        // 0.35 s the screen has just begun to leave and the target is still hidden; at 0.6 s both
        // are done.
        _f.Host.RunSeconds(0.35);
        Assert.True(second.Node.IsDestroyed);
        Assert.Equal(["first", "second"], jumped);
        Assert.True(screen.IsShow());
        Assert.False(target.IsShow());

        _f.Host.RunSeconds(0.25);
        Assert.False(screen.IsShow());
        Assert.True(target.IsShow());
        Assert.Same(target, ViewFixture.Top);
        Assert.DoesNotContain("AfterClose", target.Calls);
    }

    [Fact]
    public void Jump_from_a_pop_up_without_a_parent_does_nothing()
    {
        var target = _f.Screen<TestDialog>("Target");
        target.InitWidgets();
        // No dialog was shown before this pop-up, so it gets no parent to carry out the jump.
        // JumpTo then leaves both the pop-up and the target as they are.
        var popup = UIDialog.Create<TestPopup>(_f.Root, PopupWithSlide<TestPopup>(0))!;
        popup.Show(true);

        popup.JumpTo(target);

        Assert.False(popup.Node.IsDestroyed);
        Assert.False(target.IsShow());
    }

    [Fact]
    public void A_pop_up_opened_after_a_jump_close_does_not_stack_on_the_destroyed_one()
    {
        var screen = _f.Screen<TestDialog>("Home");
        screen.Show(false);
        var template = PopupWithSlide<TestPopup>(0);
        var gone = UIDialog.Create<TestPopup>(_f.Root, template)!;
        gone.Show(true);
        gone.CloseToJump(true);
        // Closing for a jump does not hand the top back, so it still points at the closed pop-up.
        // The next Show must not take that as its parent.
        Assert.Same(gone, ViewFixture.Top);

        var next = UIDialog.Create<TestPopup>(_f.Root, template)!;
        next.Show(true);

        Assert.Null(next.floatParentDialog);
        Assert.Same(next, ViewFixture.Top);
    }
}
