using System.Collections;
using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>One point of a contact: where, and the normal pointing out of the other surface.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact that began: the other collider, its object and the contact points. The engine reuses
/// these between events; copy what you need to keep past the call.
/// </summary>
public sealed class Collision
{
    readonly ContactList list;

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Contacts = contacts;
        list = new ContactList();
    }

    internal Collision() : this(null!, null!)
    {
        Contacts = list;
    }

    public Collider Collider { get; private set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; private set; }
    public ContactPoint GetContact(int index) => Contacts[index];
    public int ContactCount => Contacts.Count;

    internal void Set(Collider other, ReadOnlySpan<ContactPoint> points)
    {
        Collider = other;
        list.Set(points);
        Contacts = list;
    }

    sealed class ContactList : IReadOnlyList<ContactPoint>
    {
        readonly ContactPoint[] items = new ContactPoint[4];
        int count;

        public void Set(ReadOnlySpan<ContactPoint> points)
        {
            count = Math.Min(points.Length, items.Length);
            points[..count].CopyTo(items);
        }

        public ContactPoint this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => count;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
