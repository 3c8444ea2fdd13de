using Carom.Characters;
using Carom.Engine.Core;

namespace Carom.Traps;

/// <summary>
/// The breakable wooden block. Enemies standing on it write themselves here; when it explodes it
/// drops the last one written.
/// </summary>
public class ObstacleWood : Behaviour
{
    /// <summary>The last enemy whose trigger volume this block entered.</summary>
    public AtomicCharacterCreator? AtomicCharacterCreatorForDrop;
}
