using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>One point of a contact: where, and the normal pointing out of the other surface.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A contact that began: the other collider, its object and the contact points.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Contacts = contacts;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public ContactPoint GetContact(int index) => Contacts[index];
}
