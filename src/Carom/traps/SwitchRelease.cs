using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>What the drop and wreck switches share once they are hit.</summary>
internal static class SwitchRelease
{
    /// <summary>Lets the held body fall, takes the switch's first collider away (it can no longer be
    /// hit) and shows its effect.</summary>
    public static void Release(Behaviour theSwitch, Rigidbody? held, SceneObject? effect)
    {
        if (held.Exists())
        {
            held!.UseGravity = true;
            held.IsKinematic = false;
        }
        DisarmSwitch(theSwitch);
        if (effect != null) effect.SetActive(true);
    }

    /// <summary>The switch's own first collider goes, so no later shot or beam finds it.</summary>
    public static void DisarmSwitch(Behaviour theSwitch)
    {
        var cl = theSwitch.GetComponent<Collider>();
        if (cl.Exists()) Behaviour.Destroy(cl);
    }
}
