/*
 * Checks that an emitter's particles land in the same places whatever other engines ran before,
 * and that none appear when animations are instant. Each test builds its own PlatformFixture, adds
 * an emitter to its world and steps host frames before looking at the emitter's children.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class ParticleTests
{
    private static GameObject Emitter(PlatformFixture f)
    {
        var go = new GameObject("Emitter");
        go.AddComponent(new ParticleEmitter { Count = 6, Speed = 2 });
        f.World.Add(go);
        return go;
    }

    private static Vector2[] Trail(PlatformFixture f, GameObject emitter)
    {
        f.Host.Frames(10);
        return emitter.Children.Select(c => c.Position).ToArray();
    }

    [Fact]
    public void An_engine_numbers_its_own_emitters_so_another_game_never_shifts_their_particles()
    {
        using var alone = new PlatformFixture();
        var expected = Trail(alone, Emitter(alone));

        using var busy = new PlatformFixture();
        // These emitters live in another engine: numbering shared between engines would give the
        // next one a later number and other positions.
        for (var i = 0; i < 3; i++) Emitter(busy);
        using var next = new PlatformFixture();
        Assert.Equal(expected, Trail(next, Emitter(next)));
        // Equal trails of unmoved particles, or of none, would prove nothing.
        Assert.Contains(expected, p => p != Vector2.Zero);
    }

    [Fact]
    public void With_instant_animations_an_emitter_makes_no_particles()
    {
        using var f = new PlatformFixture();
        f.Engine.Time.AnimationSpeed = float.PositiveInfinity;
        var go = Emitter(f);
        f.Host.Frames(3);
        Assert.Empty(go.Children);
        Assert.False(go.GetComponent<ParticleEmitter>()!.IsAlive());
    }
}
