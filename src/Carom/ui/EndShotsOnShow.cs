using Carom.Engine.Core;
using Carom.Projectiles;

namespace Carom.UI;

/// <summary>
/// Sits on the level-failed screen: when the screen shows, every bullet still flying is taken out
/// of the level. A failed level counts nothing more, and a shot bouncing on behind the panel read
/// as if the game had not noticed the end.
/// </summary>
public sealed class EndShotsOnShow : Behaviour
{
    readonly List<SceneObject> flying = new();

    protected override void OnEnable()
    {
        flying.Clear();
        foreach (var o in Runtime.Current.ActiveObjects())
            if (o.GetComponent<BulletController>() != null) flying.Add(o);
        foreach (var o in flying) Destroy(o);
        flying.Clear();
    }
}
