/*
 * Checks how pop-ups are created from templates, stack on the current top view and hand it back on
 * closing. Create builds a node under a given parent; Show links the pop-up to the view then on
 * top through floatParentDialog and floatSonDialog; Close destroys the node and restores that
 * view. The top view is process-wide, so the order of Show and Close calls in a test decides its
 * result.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class OrvFloatDialogTests : IDisposable
{
    private readonly ViewFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Create_builds_the_template_into_the_area_its_anchors_give()
    {
        var template = ViewFixture.PopupTemplate<RecordingPopup>();
        var screen = _f.Screen<RecordingView>("Home");

        var popup = OrvFloatDialog.Create<RecordingPopup>(screen.Node, template);

        Assert.NotNull(popup);
        var node = popup!.Node;
        Assert.Same(screen.Node, node.Parent);
        Assert.Equal(new Vec2(0, 0), node.AnchoredPosition);
        Assert.Equal(new Vec2(0, 0), node.SizeDelta);
        Assert.Equal(new Vec3(1, 1, 1), node.LocalScale);
        Assert.Equal(new Vec2(0.1f, 0.2f), node.AnchorMin);
        // With a zero size delta the anchors alone give the width: 0.9 - 0.1 = 0.8 of the 720 wide
        // parent, or 576.
        Assert.Equal(0.8f * 720, node.Rect.Width, 3);
    }

    [Fact]
    public void Create_without_a_name_uses_the_type_name_and_an_unknown_template_gives_null()
    {
        // Registered under the type name, which Create must fall back to when it gets no name; the
        // node name "built" proves that this factory ran.
        Templates.Register(nameof(NamedByTypePopup), () =>
        {
            var n = new Node("built");
            n.AddComponent<NamedByTypePopup>();
            return n;
        });
        using var capture = Log.Capture();

        var byType = OrvFloatDialog.Create<NamedByTypePopup>(_f.Root, "");
        var missing = OrvFloatDialog.Create<RecordingPopup>(_f.Root, "NoSuchTemplate");

        Assert.Equal("built", byType?.Node.Name);
        Assert.Null(missing);
        Assert.Contains(capture.Errors, l => l.Text.Contains("NoSuchTemplate", StringComparison.Ordinal));
    }

    [Fact]
    public void Pop_ups_stack_on_the_top_view_and_hand_it_back_when_they_close()
    {
        var template = ViewFixture.PopupTemplate<RecordingPopup>();
        var screen = _f.Screen<RecordingView>("Home");
        screen.Show(true);
        var other = _f.Screen<RecordingView>("Other");
        other.Show(false);
        // Showing screen again after other makes it the top view, so the pop-up's parent depends
        // on the latest Show, not on creation order.
        screen.Show(false);
        using var capture = Log.Capture();

        var outer = OrvFloatDialog.Create<RecordingPopup>(_f.Root, template)!;
        outer.Show(true);
        var inner = OrvFloatDialog.Create<RecordingPopup>(_f.Root, template)!;
        inner.Show(true);

        Assert.Same(screen, outer.floatParentDialog);
        Assert.Same(outer, inner.floatParentDialog);
        Assert.Equal([outer], screen.floatSonDialog);
        Assert.Equal([inner], outer.floatSonDialog);
        Assert.Same(inner, ViewFixture.Top);
        Assert.Same(inner.Node, _f.Root.Children[^1]);
        // The last such line names outer although inner is on top by now, so do not expect it to
        // match ViewFixture.Top.
        Assert.EndsWith(
            "[Orv] CurrentTopDialog.Instance.mCurrentTopDialog = " + outer,
            capture.Lines.Last(l => l.Text.Contains("CurrentTopDialog", StringComparison.Ordinal)).Text,
            StringComparison.Ordinal);

        var closed = 0;
        inner.afterCloseCallback = () => closed++;
        inner.Close(true);

        Assert.True(inner.Node.IsDestroyed);
        // No frame has run since Show, so the BeforeShow and AfterShow hooks, which wait for one,
        // are missing from the list.
        Assert.Equal(["AfterClose"], inner.Calls);
        Assert.Equal(1, closed);
        Assert.Same(outer, ViewFixture.Top);
        Assert.Empty(outer.floatSonDialog);
        Assert.True(screen.IsShow());
    }

    [Fact]
    public void Pop_up_rectangle_is_left_as_the_template_made_it()
    {
        // A safe area with margins would change the anchors of a screen when it is shown; a pop-up
        // must keep those of its template.
        _f.Host.Canvas.SafeArea = new Rect(0, 100, 720, 1000);
        var popup = OrvFloatDialog.Create<RecordingPopup>(_f.Root, ViewFixture.PopupTemplate<RecordingPopup>())!;

        popup.Show(true);

        Assert.Equal(new Vec2(0.1f, 0.2f), popup.Node.AnchorMin);
        Assert.Equal(new Vec2(0.9f, 0.8f), popup.Node.AnchorMax);
    }

    [Fact]
    public void A_second_close_of_a_destroyed_pop_up_does_nothing()
    {
        var screen = _f.Screen<RecordingView>("Home");
        screen.Show(true);
        var popup = OrvFloatDialog.Create<RecordingPopup>(_f.Root, ViewFixture.PopupTemplate<RecordingPopup>())!;
        popup.Show(true);
        var other = _f.Screen<RecordingView>("Other");

        popup.Close(true);
        Assert.Same(screen, ViewFixture.Top);
        // Other takes the top between the two closes. If the second close did its work again, it
        // would hand the top back to screen and add another AfterClose.
        other.Show(true);
        popup.Close(true);

        Assert.Equal(["AfterClose"], popup.Calls);
        Assert.Same(other, ViewFixture.Top);
    }

    /// <summary>
    /// Empty because the test needs nothing but a type whose name differs from other registered
    /// templates.
    /// </summary>
    private sealed class NamedByTypePopup : OrvFloatDialog
    {
    }
}
