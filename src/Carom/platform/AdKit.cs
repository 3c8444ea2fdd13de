using Carom.Engine.Core;

namespace Carom.Platform;

/// <summary>
/// The kit of the running game: the runtime's local kit unless a test (or another platform) put
/// its own in place for that runtime. Each runtime keeps its own choice.
/// </summary>
public static class AdKit
{
    /// <summary>The kit of the game running on this thread.</summary>
    public static IAdKit Instance => Of(Runtime.Current);

    /// <summary>The kit of this runtime's game.</summary>
    public static IAdKit Of(Runtime runtime) => runtime.Service<IAdKit>() ?? runtime.GetSystem<LocalAdKit>();

    /// <summary>Uses this kit for the runtime (null goes back to the local kit).</summary>
    public static void Use(Runtime runtime, IAdKit? kit) => runtime.SetService(kit);
}
