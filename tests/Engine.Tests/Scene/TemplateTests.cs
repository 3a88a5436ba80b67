/*
 * Checks that Templates stores a factory under a name, runs it anew for each Instantiate call,
 * attaches the result to the given parent, and answers a failure with null and a logged error.
 */
using GameEngine;

namespace GameEngine.Tests.Scene;

public class TemplateTests
{
    [Fact]
    public void Registered_templates_build_fresh_trees_under_the_parent()
    {
        var host = new HeadlessHost();
        // The registry is static and the entry outlives the test, so the name is one that other
        // tests are unlikely to use.
        Templates.Register("TestTemplatePopup", () =>
        {
            var n = new Node("TestTemplatePopup");
            n.AddChild(new Node("Title"));
            return n;
        });

        var a = Templates.Instantiate("TestTemplatePopup", host.Root);
        var b = Templates.Instantiate("TestTemplatePopup", host.Root);

        Assert.True(Templates.Has("TestTemplatePopup"));
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Same(host.Root, a!.Parent);
        Assert.NotNull(a.Find("Title"));
    }

    [Fact]
    public void An_unknown_or_failing_template_logs_its_name_and_gives_null()
    {
        // Registering does not run the factory; the exception arises in Instantiate, which has to
        // catch it.
        Templates.Register("TestTemplateBroken", () => throw new InvalidOperationException("no art"));
        using var capture = Log.Capture();

        Assert.Null(Templates.Instantiate("TestTemplateMissing", null));
        Assert.Null(Templates.Instantiate("TestTemplateBroken", null));

        Assert.Equal(2, capture.Errors.Count);
        Assert.Contains("TestTemplateMissing", capture.Errors[0].Text, StringComparison.Ordinal);
        Assert.Contains("TestTemplateBroken", capture.Errors[1].Text, StringComparison.Ordinal);
    }
}
