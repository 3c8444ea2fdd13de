using Carom.Engine.Core;

namespace Carom.Platform;

/// <summary>
/// The kit of the running game: the local kit of the current runtime unless a test (or another
/// platform) put its own in place for that runtime.
/// </summary>
public static class AdKit
{
    static Runtime? overrideRuntime;
    static IAdKit? overrideKit;

    public static IAdKit Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (overrideKit != null && ReferenceEquals(overrideRuntime, rt)) return overrideKit;
            return rt.GetSystem<LocalAdKit>();
        }
    }

    /// <summary>Uses this kit for the current runtime (null goes back to the local kit).</summary>
    public static void Use(IAdKit? kit)
    {
        overrideKit = kit;
        overrideRuntime = kit == null ? null : Runtime.Current;
    }
}
