/*
 * Drives a ParticleBurst on a headless host whose clock moves 0.05 s per frame, so positions,
 * fading and lifetimes can be checked against plain arithmetic. MakeBurst builds the host, node
 * and seeded burst, applies a test's own settings and only then attaches the node. Tests then step
 * the host and read the result either through GetParticle or from the host's draw list.
 */
using GameEngine;

namespace GameEngine.Tests.Animation;

public class ParticleBurstTests
{
    private static (HeadlessHost host, Node node, ParticleBurst burst) MakeBurst(Action<ParticleBurst>? setUp = null)
    {
        var host = new HeadlessHost { FrameTime = 0.05 };
        var node = new Node("Match") { SizeDelta = new Vec2(10, 10) };
        var burst = node.AddComponent<ParticleBurst>();
        burst.Seed = 7;
        burst.Count = 12;
        burst.Lifetime = 0.5f;
        // The test's settings go in before the node joins the tree, so they are in force when the
        // first frame fires the burst.
        setUp?.Invoke(burst);
        host.Root.AddChild(node);
        return (host, node, burst);
    }

    private static int ParticleImages(HeadlessHost host, Node node) =>
        host.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.Image && ReferenceEquals(c.Node, node));

    [Fact]
    public void A_burst_draws_each_live_particle_as_an_image_until_their_lives_end()
    {
        var (host, node, burst) = MakeBurst(b => b.Tint = new Color(1, 0, 0, 1));

        host.RunFrames(1);
        Assert.Equal(12, ParticleImages(host, node));
        Assert.All(host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Image), c => Assert.Equal(1f, c.Color.R));
        // Each image sits where its particle has flown to, its corners mapped by the particle's own transform.
        host.RunFrames(2);
        var images = host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Image).ToArray();
        for (int i = 0; i < images.Length; i++)
        {
            var expected = node.LocalToScreen(burst.GetParticle(i).Position);
            // Without this, particles that never left the node would also satisfy the position
            // checks below.
            Assert.NotEqual(node.WorldPosition, expected);
            var centre = (images[i].TopLeft + images[i].BottomRight) * 0.5f;
            Assert.Equal(expected.X, centre.X, 3);
            Assert.Equal(expected.Y, centre.Y, 3);
            // Transforming the zero vector leaves only the matrix's translation, which must be the
            // particle's own place on screen.
            var pivot = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, images[i].Transform);
            Assert.Equal(expected.X, pivot.X, 3);
            Assert.Equal(expected.Y, pivot.Y, 3);
        }

        // Three frames (0.15 s) have run, so 0.6 s more passes the 0.5 s lifetime.
        host.RunSeconds(0.6);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, ParticleImages(host, node));
        host.RunFrames(1);
        Assert.False(host.Loop.NeedsNextFrame);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        var (hostA, _, a) = MakeBurst();
        var (hostB, _, b) = MakeBurst();
        hostA.RunSeconds(0.2);
        hostB.RunSeconds(0.2);

        for (int i = 0; i < a.ParticleCount; i++) Assert.Equal(a.GetParticle(i), b.GetParticle(i));

        // Only the first host runs on; the second burst keeps its seed 7 particles for comparison.
        a.Seed = 8;
        a.Play();
        hostA.RunSeconds(0.2);
        Assert.NotEqual(a.GetParticle(0).Position, b.GetParticle(0).Position);
    }

    [Fact]
    public void Particles_fly_out_in_their_cone_fall_and_fade()
    {
        var (host, _, burst) = MakeBurst(b =>
        {
            b.Direction = 90f;
            b.Spread = 60f;
            // Equal limits take the chance out of the speed, so particles differ only in angle.
            b.SpeedMin = b.SpeedMax = 200f;
            b.Gravity = new Vec2(0, -1000);
            b.StartScale = 1f;
            b.EndScale = 0f;
        });

        host.RunFrames(1); // fires
        host.RunSeconds(0.1);
        var early = Enumerable.Range(0, burst.ParticleCount).Select(burst.GetParticle).ToList();
        // Launched upwards within 30 degrees of vertical, 0.1 s out: 20 units minus the 5 gravity took.
        Assert.All(early, p =>
        {
            // Gravity took 0.5 × 1000 × 0.1² = 5 units; adding them back restores the straight
            // launch line, whose angle must be 90 ± 30 degrees.
            Assert.InRange(MathF.Atan2(p.Position.Y + 5f, p.Position.X) * Mathf.Rad2Deg, 59.9f, 120.1f);
            // A fifth of the 0.5 s life has passed, so scale has gone from 1 to 0.8 on its way to
            // 0.
            Assert.Equal(0.8f, p.Scale, 0.001f);
            Assert.Equal(0.8f, p.Alpha, 0.001f);
        });

        host.RunSeconds(0.3);
        // After 0.4 s gravity has taken 80 units, as much as a vertical launch climbs (200 × 0.4),
        // so any tilt puts a particle below its start.
        Assert.All(Enumerable.Range(0, burst.ParticleCount).Select(burst.GetParticle), p => Assert.True(p.Position.Y < 0f));
    }

    [Fact]
    public void A_burst_with_a_time_limit_destroys_its_node()
    {
        var (host, node, _) = MakeBurst(b => b.DestroyAfter = 1.5f);

        host.RunFrames(1); // fires
        host.RunSeconds(1.45);
        Assert.False(node.IsDestroyed);
        // The particles died after 0.5 s, so only the pending removal can still ask for frames.
        Assert.True(host.Loop.NeedsNextFrame); // the loop must wake to remove it

        host.RunSeconds(0.1);
        Assert.True(node.IsDestroyed);
        Assert.Null(node.Parent);
    }
}
