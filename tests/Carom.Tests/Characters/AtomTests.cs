/*
 * Checks what a single atom does when it is blown up, pulled by a magnet or sucked up by a vacuum,
 * with the physics running. Atom puts an ownerless copy of the template into the scene; a test
 * usually runs one frame so the atom is ready, makes its request, runs more frames and reads the
 * rigid body and position. Requests made before that first frame behave differently and have a
 * test of their own. A magnet's speed is its strength times 0.02, so 100 gives 2 m a second.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Tests.Characters;

public sealed class AtomTests : CharacterFixture
{
    // A lone atom of the real template, sitting in the scene (no owner).
    AtomicParticle Atom(Vector3 at)
    {
        // Place, scale and owner are set while the copy is detached, so they hold before its first
        // frame in the scene.
        var o = Runtime.CloneDetached(AtomTemplate);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale *= 0.1f;
        var atom = o.GetComponent<AtomicParticle>()!;
        atom.AtomicCharacterCreator = null;
        atom.Player = null;
        Scene.Add(o);
        return atom;
    }

    static readonly List<Collider> found = new();

    static bool FoundByQueries(AtomicParticle atom)
    {
        // Other colliders may lie within the sphere, so a hit counts only when it belongs to this
        // atom.
        Physics.OverlapSphere(atom.Transform.Position, 0.05f, found);
        return found.Any(c => c.SceneObject == atom.SceneObject);
    }

    [Fact]
    public void Explosion_ReleasesTheAtom_AsASolidDynamicBody_PushedOnce()
    {
        var once = Atom(new Vector3(-1, 1, 0));
        var twice = Atom(new Vector3(1, 1, 0));
        // An atom hit before its first frame would stay kinematic, so both must have lived through
        // one.
        Frames(1);
        float r0 = twice.GetComponent<SphereCollider>()!.Radius;

        once.AtomicExplotion(10f, once.Transform.Position + new Vector3(-0.1f, 0, 0), 1f, false);
        twice.AtomicExplotion(10f, twice.Transform.Position + new Vector3(-0.1f, 0, 0), 1f, false);
        // A repeated blast must change nothing: had it counted, the radius would be 100 times r0
        // and the speed would differ from that of the atom hit once.
        twice.AtomicExplotion(10f, twice.Transform.Position + new Vector3(-0.1f, 0, 0), 1f, false);

        var rb = twice.GetComponent<Rigidbody>()!;
        var cl = twice.GetComponent<SphereCollider>()!;
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        Assert.False(cl.IsTrigger);
        Assert.Equal(r0 * 10f, cl.Radius, 5);
        Frames(2);
        var v1 = once.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v1.X > 1f, $"pushed away from the blast, got {v1}");
        Assert.Equal(v1.X, rb.Velocity.X, 3);
    }

    [Fact]
    public void AtomAtTheRimOfTheBlast_IsReleasedWithoutAPush_AndFalls()
    {
        var atom = Atom(new Vector3(0, 2, 0));
        Frames(1);
        // The blast centre is 1 away and the radius is 1, so the push has faded to nothing. Half a
        // second of free fall is about 1.2, which takes the atom from 2 to below 1.
        atom.AtomicExplotion(10f, atom.Transform.Position + new Vector3(1f, 0, 0), 1f, false);
        var rb = atom.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        Assert.False(atom.GetComponent<SphereCollider>()!.IsTrigger);
        Seconds(0.5f);
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.05f);
        Assert.True(atom.Transform.Position.Y < 1.0f, $"falls, at {atom.Transform.Position}");
    }

    [Fact]
    public void RequestsBeforeTheFirstFrame_ExplosionIsSpentAndStaysPut_PullsAreIgnoredAndCanComeAgain()
    {
        var exploded = Atom(new Vector3(0, 1, 0));
        var pulled = Atom(new Vector3(2, 1, 0));
        exploded.AtomicExplotion(10f, Vector3.Zero, 5f, false);
        pulled.Magnet(100f, new Vector3(2, 5, 0));
        pulled.Vacoom(5f, new Vector3(2, 5, 0));
        Assert.True(exploded.IsExploded);
        Assert.False(pulled.IsMagnetActivated);
        Assert.False(pulled.IsVacoomed);

        Frames(5);
        // The early blast already used up the atom's one explosion, so this one leaves it
        // kinematic and in place.
        exploded.AtomicExplotion(10f, Vector3.Zero, 5f, false);
        Assert.True(exploded.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(new Vector3(0, 1, 0), exploded.Transform.Position);

        // The early pulls left no mark, so the same request now takes hold.
        pulled.Magnet(100f, new Vector3(2, 5, 0));
        Assert.True(pulled.IsMagnetActivated);
    }

    [Fact]
    public void MagnetizedAtom_IsDrivenAtTheMagnetAtConstantSpeed_EvenAgainstAWall()
    {
        var atom = Atom(new Vector3(0, 1, 0));
        // A wall between the atom and the magnet.
        Block("Wall", new Vector3(0.5f, 1, 0), new Vector3(0.1f, 2, 2));
        Frames(1);
        // Without the wall, one second at 2 m a second would bring the atom to about x = 2; the
        // wall's near face is at 0.5 - 0.05 = 0.45.
        var magnet = new Vector3(3, 1, 0);
        atom.Magnet(100f, magnet);
        Assert.True(atom.GetComponent<Rigidbody>()!.UseGravity);
        Frames(1);
        Assert.Equal(2f, atom.GetComponent<Rigidbody>()!.Velocity.X, 2);   // 100 x 0.02
        Seconds(1f);
        // Pressed against the wall, not falling: the drive replaces gravity's work every step.
        var p = atom.Transform.Position;
        Assert.True(p.X < 0.5f && p.X > 0.3f, $"held at the wall, at {p}");
        // (A second of free fall would have taken it almost 5 units down.)
        Assert.True(p.Y > 0.8f, $"kept near the magnet's height, at {p}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void MagnetizedAtom_SetsOffAtTheSameSpeed_WhateverItsDistance(float distance)
    {
        // 100 x 0.02 = 2 m a second, near or far: an atom within 2 m of its magnet once crossed the
        // whole way in one step (up to 75 m a second here).
        var atom = Atom(new Vector3(0, 1, 0));
        Frames(1);
        atom.Magnet(100f, new Vector3(distance, 1, 0));
        Frames(1);
        Assert.Equal(2f, atom.GetComponent<Rigidbody>()!.Velocity.X, 2);
    }

    [Fact]
    public void MagnetizedAtom_HeldAgainstAWall_RestsAsleep_AndGoesOnOnceTheWallIsGone()
    {
        var atom = Atom(new Vector3(0, 1, 0));
        var wall = Block("Wall", new Vector3(0.5f, 1, 0), new Vector3(0.1f, 2, 2));
        Frames(1);
        var magnet = new Vector3(3, 1, 0);
        atom.Magnet(100f, magnet);
        Seconds(1f);
        var rb = atom.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSleeping, "at rest against the wall");
        var held = atom.Transform.Position;
        Assert.True(held.X < 0.5f && held.X > 0.3f, $"held at the wall, at {held}");

        // Removing the wall must wake the sleeping body. About 2.6 m remain, 1.3 seconds at 2 m a
        // second, so 2.5 seconds leave time to arrive and settle.
        Behaviour.Destroy(wall);
        Seconds(2.5f);
        Assert.True(Vector3.Distance(atom.Transform.Position, magnet) < 0.01f, $"on the magnet, at {atom.Transform.Position}");
    }

    [Fact]
    public void MagnetizedAtom_LandsOnTheMagnet_AndIsHeldThereAsleep()
    {
        var atom = Atom(new Vector3(0, 1, 0));
        Frames(1);
        // 100 x 0.02 = 2 m a second: 1.3 m is 32.5 steps, so the last step is a part one.
        var magnet = new Vector3(1.3f, 1, 0);
        atom.Magnet(100f, magnet);
        Seconds(1.5f);
        var rb = atom.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(atom.Transform.Position, magnet) < 0.01f, $"on the magnet, at {atom.Transform.Position}");
        Assert.True(rb.IsSleeping);
        Frames(30);
        Assert.True(Vector3.Distance(atom.Transform.Position, magnet) < 0.01f);
    }

    [Fact]
    public void VacuumedAtom_LosesItsCollider_AndFliesStraightWithoutGravity()
    {
        var atom = Atom(new Vector3(0, 1, 0));
        Frames(1);
        var start = atom.Transform.Position;
        // The way from the start is (3, 4, 0), 5 long: half a second at 4 m a second covers about
        // 2, so the atom is still in flight when measured.
        var target = new Vector3(3, 5, 0);
        atom.Vacoom(4f, target);
        // Queries must miss the atom at once; the component itself is only looked for a frame
        // later.
        Assert.False(FoundByQueries(atom));
        Frames(1);
        Assert.Null(atom.GetComponent<Collider>());
        Seconds(0.5f);
        var rb = atom.GetComponent<Rigidbody>()!;
        var dir = Vector3.Normalize(target - start);
        Assert.Equal(4f, rb.Velocity.Length(), 1);
        // A dot product of 0.999 allows about 2.6 degrees; half a second of gravity would add
        // almost 5 m a second downwards and bend the path well past that.
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), dir) > 0.999f);
        var travelled = atom.Transform.Position - start;
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), dir) > 0.999f, "on the straight line");
        // Out of reach: later blasts find nothing and change nothing.
        Assert.False(FoundByQueries(atom));
    }
}
