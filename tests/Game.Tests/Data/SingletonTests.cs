/*
 * Exercises the life cycle of Singleton types: creation on first use, destruction, quitting, reset
 * and adoption of an object already in the scene. Two private probe types stand in for game
 * singletons, so that state kept per type can be told apart from state shared by all of them. The
 * tests read the outcome from Instance, from the list of hosts and from the captured log lines,
 * whose exact wording is part of what is checked.
 */
using GameEngine;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class SingletonTests
{
    private sealed class Probe : Singleton<Probe>
    {
        /// <summary>
        /// Static, so the count outlives a test; a test that relies on it sets it to zero before
        /// the first use of Instance.
        /// </summary>
        public static int Made;
        public bool Awakened;

        protected override void Awake()
        {
            Made++;
            Awakened = true;
        }
    }

    private sealed class OtherProbe : Singleton<OtherProbe>
    {
    }

    [Fact]
    public void Instance_is_made_once_per_type_on_first_use_with_its_hook_already_run()
    {
        using var game = new FreshGame();
        Probe.Made = 0;
        // Asking HasInstance must not create anything; only the read of Instance below does, which
        // leaves Made at 1.
        Assert.False(Probe.HasInstance);

        var first = Probe.Instance;
        Assert.True(first.Awakened);
        Assert.Same(first, Probe.Instance);
        Assert.NotSame(first, (object)OtherProbe.Instance);
        Assert.Equal(1, Probe.Made);

        Assert.Equal("(singleton) Probe", first.Host!.Name);
        var info = Assert.Single(game.Lines, l => l.Text.StartsWith("[Singleton] An instance of Probe", StringComparison.Ordinal));
        Assert.Equal("[Singleton] An instance of Probe is needed in the scene, so '(singleton) Probe' was created with DontDestroyOnLoad.", info.Text);
    }

    [Fact]
    public void After_its_instance_is_destroyed_a_type_answers_null_with_a_warning_and_creates_nothing()
    {
        using var game = new FreshGame();
        Probe.Made = 0;
        Probe.Instance.Destroy();

        // Each read of a destroyed type answers null and logs its own warning, so two reads give
        // the count of 2 below, while Made stays at 1.
        Assert.Null(Probe.Instance);
        Assert.Null(Probe.Instance);
        Assert.Equal(1, Probe.Made);
        Assert.DoesNotContain(Singleton.Hosts, h => h.Component is Probe);
        Assert.Equal(2, game.Lines.Count(l => l.Severity == LogSeverity.Warning &&
            l.Text == "[Singleton] Instance 'Probe' already destroyed on application quit. Won't create again - returning null."));
        // Other types are not affected.
        Assert.NotNull(OtherProbe.Instance);
    }

    [Fact]
    public void Quitting_the_app_destroys_every_singleton_and_a_reset_brings_back_a_new_process()
    {
        using var game = new FreshGame();
        _ = Probe.Instance;
        _ = OtherProbe.Instance;
        Singleton.QuitAll();
        Assert.Empty(Singleton.Hosts);
        Assert.True(Probe.IsQuitting);
        Assert.True(OtherProbe.IsQuitting);

        // The reset clears the quitting mark; without that, Instance would go on answering null
        // for the rest of the test process.
        Singleton.ResetAllForTests();
        Assert.False(Probe.IsQuitting);
        Assert.NotNull(Probe.Instance);
    }

    [Fact]
    public void An_object_already_in_the_scene_is_used_and_two_of_them_are_reported()
    {
        using var game = new FreshGame();
        // Constructing the object does not make it the instance; PlaceInScene registers it so that
        // the first read of Instance finds it.
        var placed = new OtherProbe();
        Singleton.PlaceInScene(placed, "Placed");
        Assert.Same(placed, OtherProbe.Instance);
        Assert.Contains(game.Lines, l => l.Text == "[Singleton] Using instance already created: Placed");

        Singleton.ResetAllForTests();
        var a = new Probe();
        Singleton.PlaceInScene(a, "A");
        Singleton.PlaceInScene(new Probe(), "B");
        // With two candidates the one placed first wins, and the duplicate is reported as an error
        // rather than thrown.
        Assert.Same(a, Probe.Instance);
        Assert.Contains(game.Errors, l => l.Text ==
            "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
    }
}
