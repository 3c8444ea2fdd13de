using Carom.Engine.Core;

namespace Carom.Characters;

/// <summary>A marker component; nothing refers to it.</summary>
public sealed class AtomicKiller : Behaviour
{
}
